/*
 * Checks the seeded random source: repeatable sequences, and ranges that include their start but
 * not their end.
 */
using Broadside.Engine.Device;

namespace Broadside.Engine.Tests.Device;

public class RandomSourceTests
{
    [Fact]
    public void A_seed_repeats_its_sequence()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);

        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void Integers_cover_the_range_and_never_reach_its_end(int min, int maxExclusive)
    {
        var random = new RandomSource(7);

        // With at most four possible values, 2000 draws reach each one, and the fixed seed makes
        // the outcome the same on every run.
        var seen = Enumerable.Range(0, 2000).Select(_ => random.Range(min, maxExclusive)).ToHashSet();

        Assert.Equal(Enumerable.Range(min, maxExclusive - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_range_answers_its_start(int min, int maxExclusive)
    {
        // An end at or below the start returns the start instead of throwing, in both the integer
        // and the float overload.
        Assert.Equal(min, new RandomSource(1).Range(min, maxExclusive));
        Assert.Equal(min, new RandomSource(1).Range((float)min, maxExclusive));
    }

    [Fact]
    public void Floats_stay_within_the_range()
    {
        var random = new RandomSource(3);

        // BitDecrement gives the largest float below 2.5, which turns the inclusive check into an
        // exclusive upper bound.
        Assert.All(Enumerable.Range(0, 5000).Select(_ => random.Range(-1.5f, 2.5f)), f => Assert.InRange(f, -1.5f, MathF.BitDecrement(2.5f)));
    }
}

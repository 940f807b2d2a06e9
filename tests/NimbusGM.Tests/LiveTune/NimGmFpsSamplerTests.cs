/*
 * Checks that the frame-rate sampler drops outlying readings before averaging, and that its
 * statistics helpers handle bounds and empty input.
 */
using NimbusGM.Foundation;
using NimbusGM.LiveTune;

namespace NimbusGM.Tests.LiveTune;

[Collection(SdkStatics.Name)]
public class NimGmFpsSamplerTests
{
    /// <summary>
    /// For 60, 60, 60, 30 the mean is 52.5 and the deviation about 13, so 30 falls below 39.5 and
    /// the rest average 60.
    /// </summary>
    [Theory]
    [InlineData(new[] { 60f, 60f, 60f, 30f }, 60f)]
    [InlineData(new[] { 58f, 58f, 58f }, 58f)]
    [InlineData(new[] { 40f, 60f }, 50f)]
    public void Readings_beyond_one_standard_deviation_are_dropped_and_the_rest_averaged(float[] readings, float expected)
    {
        // A keyed routine first runs in the frame after its start, so the first reading is of the second frame.
        using var sdk = new SdkHost(i => i >= 1 && i - 1 < readings.Length ? 1.0 / readings[i - 1] : 1.0 / 1000);
        // Stopped game time must not affect the readings.
        sdk.Host.TimeScale = 0;
        var sampler = new NimGmFpsSampler();
        var results = new List<float>();

        sampler.TakeSample(readings.Length, 1000, results.Add);
        sdk.Host.RunFrames(readings.Length + 5);

        Assert.Equal(expected, Assert.Single(results), 2);
    }

    /// <summary>
    /// Dividing by n gives 10 for 40 and 60; n - 1 would give about 14.1. Both values lie exactly
    /// one deviation from the mean and are kept.
    /// </summary>
    [Fact]
    public void The_deviation_divides_by_n_and_the_outlier_bound_is_inclusive()
    {
        double[] values = [40, 60];

        Assert.Equal(10, NimGmFpsSampler.StandardDeviation(values, v => v), 9);
        Assert.Equal(values, NimGmFpsSampler.SkipOutliers(values, 1.0, v => v));
        Assert.Equal(0, NimGmFpsSampler.StandardDeviation(Array.Empty<double>(), v => v));
    }
}

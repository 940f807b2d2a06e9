/*
 * Pins down how KiloFormatter shortens whole numbers, with one theory for int and one for long
 * because each type has its own overflow edge.
 */
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Ui;

public class KiloFormatterTests
{
    /// <summary>
    /// Digits are cut, not rounded: 19999 gives 19.9K, and 1050000 gives 1M because a zero decimal
    /// is dropped. The switch to suffixes goes by magnitude, so -9999 is still grouped.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234, "1.234")]
    [InlineData(9999, "9.999")]
    [InlineData(-5000, "-5.000")]
    [InlineData(-9999, "-9.999")]
    [InlineData(10000, "10K")]
    [InlineData(-10000, "-10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(-12345, "-12.3K")]
    [InlineData(19999, "19.9K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1050000, "1M")]
    [InlineData(1100000, "1.1M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1000000000, "1B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(int.MinValue, "-2.1B")]
    public void Int_values_are_cut_to_one_decimal_with_their_suffix_or_grouped_below_ten_thousand(int num, string expected) =>
        Assert.Equal(expected, KiloFormatter.KiloFormat(num));

    /// <summary>
    /// T is the largest suffix, so long.MaxValue keeps seven digits before it.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9.999")]
    [InlineData(999999999999L, "999.9B")]
    [InlineData(1000000000000L, "1T")]
    [InlineData(1500000000000L, "1.5T")]
    [InlineData(-1500000000000L, "-1.5T")]
    [InlineData(long.MaxValue, "9223372T")]
    [InlineData(long.MinValue, "-9223372T")]
    public void Long_values_add_trillions(long num, string expected) =>
        Assert.Equal(expected, KiloFormatter.KiloFormat(num));
}

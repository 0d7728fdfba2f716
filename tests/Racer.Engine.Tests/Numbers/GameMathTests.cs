/*
 * Checks rounding, truncation and number text, including results that must not vary with the
 * current culture. The float and double forms are held to the same expected values where both are
 * called.
 */
using Racer.Engine.Numbers;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Numbers;

public class GameMathTests
{
    /// <summary>
    /// Adding 0.5 and flooring would turn 0.5 into 1 and 2.5 into 3; here they give 0 and 2. The
    /// values 2.4999998 and 2.5000002 are the floats next to 2.5, so they are not halves and round
    /// to the nearer number.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999998f, 2)]
    [InlineData(2.5000002f, 3)]
    [InlineData(1234567.5f, 1234568)]
    public void RoundToInt_sends_exact_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, GameMath.RoundToInt(value));
        Assert.Equal(expected, GameMath.RoundToInt((double)value));
    }

    [Theory]
    [InlineData(1.9f, 1)]
    [InlineData(-1.9f, -1)]
    [InlineData(-0.2f, 0)]
    public void Truncate_drops_the_fraction_toward_zero(float value, int expected) =>
        Assert.Equal(expected, GameMath.Truncate(value));

    /// <summary>
    /// When rounding leaves nothing but zeros the minus sign goes too: -0.004 at two decimals is
    /// "0.00".
    /// </summary>
    [Theory]
    [InlineData(1234567.891f, 0, "1234568")]
    [InlineData(1234.5678f, 1, "1234.6")]
    [InlineData(1234.5678f, 2, "1234.57")]
    [InlineData(0.1f, 3, "0.100")]
    [InlineData(-3.14159f, 2, "-3.14")]
    [InlineData(-0.004f, 2, "0.00")]
    [InlineData(-0.4f, 0, "0")]
    [InlineData(-0f, 1, "0.0")]
    public void Fixed_prints_the_decimals_with_a_point_no_grouping_and_no_negative_zero(float value, int decimals, string expected)
    {
        using var culture = new CultureScope();
        Assert.Equal(expected, GameMath.Fixed(value, decimals));
        Assert.Equal(expected, GameMath.Fixed((double)value, decimals));
    }

    /// <summary>
    /// Both values lie just outside the range. The 1f picks the float overload.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Fixed_for_floats_takes_0_to_3_decimals(int decimals) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameMath.Fixed(1f, decimals));

    [Fact]
    public void Integer_text_ignores_the_culture()
    {
        using var culture = new CultureScope();
        Assert.Equal("-1234567", GameMath.Text(-1234567));
    }
}

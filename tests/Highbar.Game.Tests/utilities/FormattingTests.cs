/*
 * Pins the exact texts the game shows for large numbers, ordinals and time spans. The number tests
 * go through overloads of AbbrivateNum that differ by type in rounding, grouping and cutting, so
 * each type has its own table. The time tests cover a two-unit form and two single-unit forms,
 * each with its own wording for zero and for plurals. Tests that could pick up local number
 * formats open a CultureScope first, which restores the old culture when the test ends.
 */
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

/// <summary>
/// Number and time texts. Each table runs under a culture with a decimal comma and a point
/// for grouping, so a format that leaks the machine's settings shows up.
/// </summary>
public class FormattingTests
{
    /// <summary>
    /// Five names plus 26 * 26 letter pairs make 681. The pairs start at index 5, so "az" is at 5 +
    /// 25 = 30, "ba" follows at 31, and "zz" is last at 680.
    /// </summary>
    [Fact]
    public void The_suffix_table_has_the_five_names_then_every_pair_from_aa_to_zz()
    {
        var table = Constants.CURRENCY_ABBREVATIONS;
        Assert.Equal(681, table.Count);
        Assert.Equal(new[] { "k", "m", "b", "t", "q", "aa", "ab" }, table.Take(7));
        Assert.Equal("az", table[30]);
        Assert.Equal("ba", table[31]);
        Assert.Equal("zz", table[680]);
        Assert.Equal(table.Count, table.Distinct().Count());
        Assert.Equal("GameScene", Constants.INITIAL_SCENE);
    }

    /// <summary>
    /// The value is divided by 1000 for each suffix, written with two decimals and cut to four
    /// characters: 123456 becomes 123.46, then "123.", then "123k". The suffix is chosen before
    /// rounding, which is why 999999 stays in thousands. 1e18 is the first to use the letter pairs.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(999.6, "1,000")] // rounded, still below the first suffix
    [InlineData(-5000, "-5,000")]
    [InlineData(1000, "1.00k")]
    [InlineData(1234, "1.23k")]
    [InlineData(12345, "12.3k")]
    [InlineData(100000, "100k")] // 100.00 is cut to "100." and the point trimmed
    [InlineData(123456, "123k")]
    [InlineData(999999, "1000k")] // still the thousands; 1000.00 is cut to 1000
    [InlineData(1000000, "1.00m")]
    [InlineData(1500000, "1.50m")]
    [InlineData(1e9, "1.00b")]
    [InlineData(1e12, "1.00t")]
    [InlineData(1e15, "1.00q")]
    [InlineData(1e18, "1.00aa")]
    [InlineData(2.5e21, "2.50ab")]
    public void Abbreviated_doubles(double value, string expected)
    {
        // Under this culture a careless format would give "1,23k" or "1.000". The using
        // declaration puts the old culture back even when the assertion throws.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, value.AbbrivateNum());
    }

    /// <summary>
    /// The largest value is about 18.45 * 10^18, so the sixth suffix applies and the cut to four
    /// characters leaves 18.4.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(999UL, "999")]
    [InlineData(1000UL, "1.00k")]
    [InlineData(100000UL, "100k")]
    [InlineData(ulong.MaxValue, "18.4aa")]
    public void Abbreviated_unsigned_longs_are_plain_below_a_thousand(ulong value, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, value.AbbrivateNum());
    }

    /// <summary>
    /// Below a thousand, negatives included, the int form writes plain digits, so -1234 has no
    /// grouping comma where the double form gives "-5,000". Larger values are rounded to two
    /// decimals: 2147483647 becomes 2.15b.
    /// </summary>
    [Theory]
    [InlineData(-1234, "-1234")]
    [InlineData(999, "999")]
    [InlineData(1500, "1.50k")]
    [InlineData(100000, "100.00k")] // no cutting in the int form
    [InlineData(999999, "1000.00k")]
    [InlineData(1000000, "1.00m")]
    [InlineData(int.MaxValue, "2.15b")]
    public void Abbreviated_ints_keep_two_decimals(int value, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, value.AbbrivateNum());
    }

    /// <summary>
    /// Flooring comes before formatting, so 999.9 stays "999", while the double form rounds 999.6
    /// up to "1,000".
    /// </summary>
    [Theory]
    [InlineData(999.9f, "999")]
    [InlineData(1500.9f, "1.50k")]
    public void Abbreviated_floats_are_floored_first(float value, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, value.AbbrivateNum());
    }

    /// <summary>
    /// Dividing infinity by 1000 leaves it infinite, so a search for a suffix could run past the
    /// end of the table. Both values must come back as bare text with no suffix.
    /// </summary>
    [Fact]
    public void Abbreviating_an_endless_double_does_not_throw()
    {
        Assert.Equal("Infinity", double.PositiveInfinity.AbbrivateNum());
        Assert.Equal("NaN", double.NaN.AbbrivateNum());
    }

    /// <summary>
    /// Halves round away from zero, so 2.5 gives 3 where rounding to even would give 2. No grouping
    /// is written, and the float form must agree with the double one.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(0.4, "0")]
    [InlineData(2.5, "3")]
    [InlineData(1234.6, "1235")]
    [InlineData(1234567.0, "1234567")]
    [InlineData(-7.6, "-8")]
    public void Whole_number_texts(double value, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, value.ToIntString());
        Assert.Equal(expected, ((float)value).ToIntString());
    }

    /// <summary>
    /// The ending follows the last digit, except that 11, 12 and 13 take "th". The exception looks
    /// at the last two digits, so 111 and 112 follow it while 101 does not.
    /// </summary>
    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(19, "19th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(1002, "1002nd")]
    public void Ordinals(int value, string expected) => Assert.Equal(expected, value.GetOrderText());

    /// <summary>
    /// Shows the largest unit that is not zero and the one below it, and drops the rest without
    /// rounding: 2 days, 5 hours and 30 minutes is "2d 5h". The second unit is written even when it
    /// is 0, while seconds stand alone.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 30, 0, "2d 5h", "2d 5hr")]
    [InlineData(1, 0, 0, 0, "1d 0h", "1d 0hr")]
    [InlineData(0, 3, 4, 5, "3h 4m", "3hr 4min")]
    [InlineData(0, 1, 0, 59, "1h 0m", "1hr 0min")]
    [InlineData(0, 0, 4, 5, "4m 5s", "4min 5sec")]
    [InlineData(0, 0, 0, 5, "5s", "5sec")]
    [InlineData(0, 0, 0, 0, "0s", "0sec")]
    public void Two_unit_times(int d, int h, int m, int s, string shortText, string longText)
    {
        using var _ = new CultureScope("de-DE");
        var span = new TimeSpan(d, h, m, s);
        Assert.Equal(shortText, span.TimeFormat(isShort: true));
        Assert.Equal(longText, span.TimeFormat(isShort: false));
    }

    /// <summary>
    /// The number is cut to whole units, but the plural for days depends on the fractional total:
    /// up to 1.1 days is "day", and 27 hours, or 1.125 days, reads "1 days". Seconds have no
    /// singular form.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0 seconds")]
    [InlineData(0, 0, 0, 1, "1 seconds")]
    [InlineData(0, 0, 0, 45, "45 seconds")]
    [InlineData(0, 0, 1, 30, "1 minute")]
    [InlineData(0, 0, 2, 0, "2 minutes")]
    [InlineData(0, 1, 59, 0, "1 hour")]
    [InlineData(0, 2, 0, 0, "2 hours")]
    [InlineData(0, 23, 59, 59, "23 hours")]
    [InlineData(0, 25, 0, 0, "1 day")] // 1.04 days
    [InlineData(0, 26, 24, 0, "1 day")] // exactly 1.1 days
    [InlineData(0, 27, 0, 0, "1 days")] // 1.125 days
    [InlineData(2, 0, 0, 0, "2 days")]
    public void Single_unit_times_in_words(int d, int h, int m, int s, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, new TimeSpan(d, h, m, s).TimeFormatSingleElement());
    }

    /// <summary>
    /// Only the largest unit is kept and never rounded up, so 5 hours 59 minutes is "5h". An empty
    /// span is a bare "0", unlike the "0s" of the two-unit form.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0")]
    [InlineData(3, 5, 0, 0, "3d")]
    [InlineData(0, 5, 59, 0, "5h")]
    [InlineData(0, 0, 2, 3, "2m")]
    [InlineData(0, 0, 0, 9, "9s")]
    public void Single_unit_times_in_letters(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, new TimeSpan(d, h, m, s).TimeFormatSingleElementShort());
}

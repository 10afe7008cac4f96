using System.Globalization;

namespace ZelkGames;

/// <summary>Numbers as the interface shows them: abbreviated amounts, whole numbers, ordinals.</summary>
public static partial class ZelkExtensionMethods
{
    private const double Ln1000 = 6.907755278982137;
    private const float Ln1000Single = 6.9077554f;

    private static CultureInfo Neutral => CultureInfo.InvariantCulture;

    /// <summary>1 234 → "1.23k", 123 456 → "123k", 1 500 000 → "1.50m"; below 1000 a whole number with group separators.</summary>
    public static string AbbrivateNum(this double number)
    {
        if (number < 1000) return number.ToString("N0", Neutral);
        if (!double.IsFinite(number)) return number.ToString(Neutral);
        return Abbreviate(number);
    }

    /// <summary>As the double form, but up to 999 a plain integer.</summary>
    public static string AbbrivateNum(this ulong number)
    {
        if (number < 1000) return number.ToString(Neutral);
        return Abbreviate(number);
    }

    /// <summary>1 500 → "1.50k": two decimals always, worked in single precision.</summary>
    public static string AbbrivateNum(this int number)
    {
        if (number < 1000) return number.ToString(Neutral);
        int power = (int)(MathF.Log(number) / Ln1000Single);
        float quotient = number / MathF.Pow(1000f, power);
        return string.Format(Neutral, "{0:0.00}{1}", quotient, Constants.CURRENCY_ABBREVATIONS[power - 1]);
    }

    /// <summary>Floors to a whole number and abbreviates it as an int.</summary>
    public static string AbbrivateNum(this float number) => AbbrivateNum((int)MathF.Floor(number));

    private static string Abbreviate(double number)
    {
        int power = (int)(Math.Log(number) / Ln1000);
        var suffixes = Constants.CURRENCY_ABBREVATIONS;
        double quotient = number / Math.Pow(1000, power);
        string digits = string.Format(Neutral, "{0:0.00}", quotient);
        if (digits.Length > 4) digits = digits[..4];
        return string.Format(Neutral, "{0}{1}", digits.Trim('.'), suffixes[power - 1]);
    }

    /// <summary>Rounded to a whole number without separators; "0" rather than an empty text.</summary>
    public static string ToIntString(this double value)
    {
        string text = value.ToString("#", Neutral);
        return string.IsNullOrWhiteSpace(text) ? "0" : text;
    }

    public static string ToIntString(this float value)
    {
        string text = value.ToString("#", Neutral);
        return string.IsNullOrWhiteSpace(text) ? "0" : text;
    }

    /// <summary>English ordinal: 1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st, 101st, 111th.</summary>
    public static string GetOrderText(this int value)
    {
        int lastTwo = value % 100;
        if (lastTwo >= 11 && lastTwo <= 19) return string.Format(Neutral, "{0}th", value);
        return (value % 10) switch
        {
            1 => string.Format(Neutral, "{0}st", value),
            2 => string.Format(Neutral, "{0}nd", value),
            3 => string.Format(Neutral, "{0}rd", value),
            _ => string.Format(Neutral, "{0}th", value),
        };
    }
}

using System.Globalization;

namespace Game.core;

/// <summary>
/// Numbers of the server's text protocol: decimal, "." as the decimal separator, whatever the process
/// culture; surrounding white space allowed; anything else (or an integer outside 32 bits) is an error.
/// The short plain forms every status and tile line is made of ("-12", "20.5") are read directly; any
/// other text goes to the framework's parser, so both give the same value or the same failure.
/// </summary>
public static class WireNumbers
{
    private const NumberStyles kIntStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    private const NumberStyles kFloatStyle = kIntStyle | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    // Up to nine digits always fit in an int; up to seven in a float's 24-bit mantissa, and ten to the power
    // of up to ten is exact in a float too, so one division gives the correctly rounded value.
    private const int kMaxPlainIntDigits = 9;
    private const int kMaxPlainFloatDigits = 7;
    private static readonly float[] s_powersOfTen = { 1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f };

    public static int ParseInt(ReadOnlySpan<char> text) =>
        TryParsePlainInt(text, out int value) ? value : int.Parse(text, kIntStyle, CultureInfo.InvariantCulture);

    /// <summary>A finite number: "NaN", infinities and values beyond the float range are errors.</summary>
    public static float ParseFloat(ReadOnlySpan<char> text)
    {
        if (!TryParseFloat(text, out float value)) throw new FormatException("Not a decimal number: " + text.ToString());
        return value;
    }

    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        TryParsePlainInt(text, out value) || int.TryParse(text, kIntStyle, CultureInfo.InvariantCulture, out value);

    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value) =>
        TryParsePlainFloat(text, out value)
        || (float.TryParse(text, kFloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value));

    /// <summary>An integer with nothing around it, a sign allowed (the fields inside map cells and contents).</summary>
    public static bool TryParseBareInt(ReadOnlySpan<char> text, out int value) =>
        TryParsePlainInt(text, out value) || int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Flags sent as integers are true when not 0.</summary>
    public static bool ParseFlag(ReadOnlySpan<char> text) => ParseInt(text) != 0;

    /// <summary>"-" or nothing, then one to nine digits; false for anything else (the caller then asks the framework).</summary>
    private static bool TryParsePlainInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        var negative = text.Length > 0 && text[0] == '-';
        var digits = negative ? text[1..] : text;
        if (digits.Length is 0 or > kMaxPlainIntDigits) return false;
        var v = 0;
        foreach (var c in digits)
        {
            var d = c - '0';
            if ((uint)d > 9) return false;
            v = v * 10 + d;
        }
        value = negative ? -v : v;
        return true;
    }

    /// <summary>"-" or nothing, then at most seven digits with at most one "." among them; false for anything else.</summary>
    private static bool TryParsePlainFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        var negative = text.Length > 0 && text[0] == '-';
        var body = negative ? text[1..] : text;
        int mantissa = 0, digits = 0, point = -1;
        for (var i = 0; i < body.Length; i++)
        {
            var c = body[i];
            if (c == '.')
            {
                if (point >= 0) return false;
                point = i;
                continue;
            }
            var d = c - '0';
            if ((uint)d > 9 || ++digits > kMaxPlainFloatDigits) return false;
            mantissa = mantissa * 10 + d;
        }
        if (digits == 0) return false;
        var v = point < 0 ? mantissa : mantissa / s_powersOfTen[body.Length - 1 - point];
        value = negative ? -v : v;
        return true;
    }
}

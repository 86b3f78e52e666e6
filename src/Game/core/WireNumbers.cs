using System.Globalization;

namespace Game.core;

/// <summary>
/// Numbers of the server's text protocol: decimal, "." as the decimal separator, whatever the process
/// culture; surrounding white space allowed; anything else (or an integer outside 32 bits) is an error.
/// </summary>
public static class WireNumbers
{
    private const NumberStyles kIntStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    private const NumberStyles kFloatStyle = kIntStyle | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    public static int ParseInt(ReadOnlySpan<char> text) => int.Parse(text, kIntStyle, CultureInfo.InvariantCulture);

    /// <summary>A finite number: "NaN", infinities and values beyond the float range are errors.</summary>
    public static float ParseFloat(ReadOnlySpan<char> text)
    {
        if (!TryParseFloat(text, out float value)) throw new FormatException("Not a decimal number: " + text.ToString());
        return value;
    }

    public static bool TryParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, kIntStyle, CultureInfo.InvariantCulture, out value);

    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, kFloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Flags sent as integers are true when not 0.</summary>
    public static bool ParseFlag(ReadOnlySpan<char> text) => ParseInt(text) != 0;
}

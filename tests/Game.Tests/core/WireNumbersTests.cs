/*
 * Holds WireNumbers to the framework's own parsing with the invariant culture. A fixed list covers
 * the edges, then a seeded loop adds numbers as a server would print them; both go through
 * AssertLikeFramework, which compares success and value for the int, bare int and float readers.
 */
using System.Globalization;
using Game.core;

namespace Game.Tests.core;

public sealed class WireNumbersTests
{
    /// <summary>
    /// Thousands separators are left out, so "1,5" must be refused by the int and float readers.
    /// </summary>
    private const NumberStyles kInt = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
    private const NumberStyles kFloat = kInt | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    // The plain forms read directly, the edges of those forms, and forms only the framework reads.
    private static readonly string[] s_texts =
    {
        "0", "-0", "7", "-7", "123456789", "-123456789", "999999999", "1234567890", "2147483647", "-2147483648",
        "2147483648", "-2147483649", "007", "+5", " 5", "5 ", "", "-", "--1", "1-", "1.5", "a", "1e3", "٣",
        "20.5", "0.1", "3.75", "-0.0", ".5", "5.", ".", "-.", "1.2.3", "9999999", "16777217", "1677721.7",
        "0.0000001", "12345.67", "1234567.8", "3.4028235E+38", "1e39", "NaN", "Infinity", "-1.5e-3",
        "0.3333333", "-99.99999", "1,5", "0x10",
    };

    [Fact]
    public void EveryTextReadsAsTheFrameworkReadsIt()
    {
        foreach (var text in s_texts) AssertLikeFramework(text, failures: true);
        // Values as a server prints them: shortest round trip forms of floats across the plain range.
        var rng = new Random(11);
        // The seed is fixed, so a failure repeats on the next run.
        for (var i = 0; i < 20000; i++)
        {
            // The exponent runs from -4 to 7, which keeps the size at or below 0.5 * 10^7 =
            // 5,000,000.
            var f = (float)((rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-4, 8)));
            AssertLikeFramework(f.ToString(CultureInfo.InvariantCulture));
            AssertLikeFramework(f.ToString("F" + rng.Next(0, 7), CultureInfo.InvariantCulture));
            AssertLikeFramework(rng.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// With failures set, a text that is no int must also make ParseInt throw.
    /// </summary>
    private static void AssertLikeFramework(string text, bool failures = false)
    {
        var intOk = int.TryParse(text, kInt, CultureInfo.InvariantCulture, out var i);
        var wireIntOk = WireNumbers.TryParseInt(text, out var wi);
        Assert.True(intOk == wireIntOk && (!intOk || i == wi), $"int '{text}': {i} against {wi}");
        if (intOk) Assert.Equal(i, WireNumbers.ParseInt(text));
        else if (failures) Assert.ThrowsAny<Exception>(() => WireNumbers.ParseInt(text));
        // The bare form allows a sign but no white space: " 5" is an int above and not one here.
        var bareOk = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var b);
        var wireBareOk = WireNumbers.TryParseBareInt(text, out var wb);
        Assert.True(bareOk == wireBareOk && (!bareOk || b == wb), $"bare int '{text}': {b} against {wb}");

        // The framework reads "NaN" and turns "1e39" into infinity, but the wire reader must
        // refuse both, hence the finite check.
        var floatOk = float.TryParse(text, kFloat, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f);
        var wireOk = WireNumbers.TryParseFloat(text, out var wf);
        Assert.True(floatOk == wireOk, $"float '{text}'");
        // Bit for bit, so a negative zero stays one.
        if (floatOk) Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(wf), $"float '{text}': {f} against {wf}");
    }
}

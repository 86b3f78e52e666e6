using System.Text;

namespace Game.core;

/// <summary>Texts carried as Base64 of UTF-8, as the game server sends names and server ids.</summary>
public static class Base64Text
{
    /// <summary>Base64 of UTF-8 to text; false when it is not valid Base64 or, when strict, not valid UTF-8.</summary>
    public static bool TryDecode(string base64, out string text, bool strictUtf8 = true)
    {
        try
        {
            text = new UTF8Encoding(false, strictUtf8).GetString(Convert.FromBase64String(base64));
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            text = "";
            return false;
        }
    }
}

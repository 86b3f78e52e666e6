/*
 * Pins down how PaasResponse.Read sorts a reply: success, refused, not an object or not JSON. Each
 * row gives a text with the expected fault, code and kind of result, and the single test also
 * checks the reason that goes with the fault.
 */
using System.Text.Json;
using Game.core;

namespace Game.Tests.core;

/// <summary>The one reading of the operator's reply envelope that every operator call goes through.</summary>
public sealed class PaasResponseTests
{
    /// <summary>
    /// The code may be the string "100" or the number 100, but 100.0 is refused because its text
    /// differs. A result is exposed on success alone, so code 101 hides the one it came with, and a
    /// JSON null reads as no result.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"100\",\"result\":{\"a\":1}}", EPaasFault.None, "100", JsonValueKind.Object)]
    [InlineData("{\"result\":[1],\"code\":100}", EPaasFault.None, "100", JsonValueKind.Array)]
    [InlineData("{\"code\":\"100\",\"result\":null}", EPaasFault.None, "100", null)]
    [InlineData("{\"code\":\"100\"}", EPaasFault.None, "100", null)]
    [InlineData("{\"code\":\"101\",\"result\":{\"a\":1}}", EPaasFault.Refused, "101", null)]
    [InlineData("{\"code\":100.0,\"result\":{}}", EPaasFault.Refused, "100.0", null)]
    [InlineData("{\"code\":true}", EPaasFault.Refused, "true", null)]
    [InlineData("{\"code\":{\"v\":\"100\"}}", EPaasFault.Refused, "", null)]
    [InlineData("{\"result\":{}}", EPaasFault.Refused, "", null)]
    [InlineData("[{\"code\":\"100\"}]", EPaasFault.NotAnObject, "", null)]
    [InlineData("\"100\"", EPaasFault.NotAnObject, "", null)]
    [InlineData("", EPaasFault.NotJson, "", null)]
    [InlineData("{\"code\":\"100\"", EPaasFault.NotJson, "", null)]
    [InlineData("<html>", EPaasFault.NotJson, "", null)]
    public void AReplyIsASuccessOnlyAsAnObjectWithCode100(string text, EPaasFault fault, string code, JsonValueKind? result)
    {
        var reply = PaasResponse.Read(text);

        Assert.Equal((fault, fault == EPaasFault.None, code), (reply.fault, reply.success, reply.code));
        Assert.Equal(result, reply.result?.ValueKind);
        // Null marks the case where the wording belongs to the JSON reader, so the test asks just
        // for some text.
        var reason = fault switch
        {
            EPaasFault.None => "",
            EPaasFault.Refused => "code is not 100",
            EPaasFault.NotAnObject => "not a JSON object",
            _ => null,
        };
        // Not JSON: the reader's own message.
        if (reason is null) Assert.NotEqual("", reply.reason);
        else Assert.Equal(reason, reply.reason);
    }
}

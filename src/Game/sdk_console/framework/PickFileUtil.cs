/*
 * Runs each pick through Pick, which invokes the named SDK call and handles its answer in a
 * callback, so the methods return no path and the line changes only when a successful answer
 * arrives.
 */
using Game.sdk;

namespace Game.sdk_console;

/// <summary>Asks the SDK to let the user pick an image or a file and writes the chosen path into a console line.</summary>
public static class PickFileUtil
{
    public static void DoPickImageFromLocal(TestLine line) => Pick("pickImageFromLocal", new QenParam(), line, false);

    public static void DoPickImageFromCamera(TestLine line)
        => Pick("pickImageFromCamera", QenParam.Of(("outputPath", DemoEnv.GetTestFilePath("game_capture.jpg"))), line, false);

    public static void DoPickImageFromCrop(string? inputPath, string? outputPath, TestLine line)
        => Pick("pickImageFromCrop", QenParam.Of(("inputPath", inputPath), ("outputPath", outputPath), ("aspectW", "1"), ("aspectH", "1")), line, false);

    public static void DoPickFileFromLocal(TestLine line) => Pick("pickFileFromLocal", QenParam.Of(("fileType", "*/*")), line, true);

    private static void Pick(string api, QenParam bag, TestLine line, bool traceAnswer)
    {
        QenSDK.invoke(api, bag, (code, msg, dataStr) =>
        {
            if (traceAnswer) TestPage.Trace("pickFileFromLocal返回: " + code + ", " + msg + " " + dataStr);
            // Any code isSucc rejects leaves the line's text as it was. Assigning InputText also
            // stores a changed path and raises OnTextChange.
            if (QenCode.isSucc(code)) line.InputText = new QenParam(dataStr).get("outputPath");
        });
    }
}

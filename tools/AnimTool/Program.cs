/*
 * Runs one command, picked by the shape of the argument list, and turns its outcome into an exit
 * code: 0 when done, 2 for wrong usage or refused input, 1 for a file or access error. Encoding
 * goes from JSON through Description.Read to a packed file, dumping goes from a packed file back
 * to readable text, and defaults writes the packed set.
 */
using System.Text.Json;
using AnimTool;
using Game.animation;

// encode <description.json> <out> | dump <file> | defaults <assets folder> [--pass-phrase <p>]
try
{
    switch (args)
    {
        case ["encode", var description, var output]:
        {
            var (contents, compress) = Description.Read(File.ReadAllText(description));
            File.WriteAllBytes(output, CustomAnimManager.FromContents(contents, compress));
            Console.WriteLine($"{output}: {contents.guid} \"{contents.name}\"");
            return 0;
        }
        case ["dump", var file]:
            return Dump(File.ReadAllBytes(file));
        case ["defaults", var folder, .. var rest]:
        {
            var pass = rest is ["--pass-phrase", var p] ? p : CustomAnimManager.kDefaultPassPhrase;
            // The pass phrase is checked before Write creates a folder or file, so a refused one
            // leaves the disk untouched.
            if (CustomAnimManager.RefusalOfPassPhrase(pass) is { } why) throw new Description.BadDescription(why);
            // Write is a lazy iterator: each file is written as this loop asks for the next line,
            // so leaving the loop early would leave the rest unwritten.
            foreach (var line in Defaults.Write(Path.Combine(folder, CustomAnimManager.kDefaultAnimationsFolder), pass)) Console.WriteLine(line);
            return 0;
        }
        default:
            Console.Error.WriteLine("usage: AnimTool encode <description.json> <out> | dump <file> | defaults <assets folder> [--pass-phrase <p>]");
            return 2;
    }
}
catch (Description.BadDescription e)
{
    Console.Error.WriteLine("bad description: " + e.Message);
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static int Dump(byte[] bytes)
{
    // The compression is not known from the command line, so Zip is tried first and plain contents
    // second; only when both give null is the file refused.
    var contents = CustomAnimManager.ToContents(bytes, CustomAnimManager.ECompress.Zip) ?? CustomAnimManager.ToContents(bytes, CustomAnimManager.ECompress.None);
    if (contents is null)
    {
        Console.Error.WriteLine("not an animation file");
        return 2;
    }
    Console.WriteLine($"guid {contents.guid}\nname {contents.name}\nversion {contents.version}\nrawData {contents.rawData?.Length ?? 0} bytes");
    var pack = new CustomAnimData.AnimDataPack();
    if (!pack.DeserializeFromBytes(contents.rawData, contents.version))
    {
        Console.WriteLine("pack: does not read");
        return 0;
    }
    Console.WriteLine("kind " + pack.kind);
    // Fields must be included because the serializer skips them by default, and the sections keep
    // their data in fields.
    var json = new JsonSerializerOptions { IncludeFields = true };
    foreach (var t in pack.tracks)
    {
        object? sections = t.t switch
        {
            ECustomAnimatable.Head or ECustomAnimatable.Body => HingeTrackPayload.DeserializeFromBytes(t.d, out var l) ? l : null,
            ECustomAnimatable.Flip => FlipTrackPayload.DeserializeFromBytes(t.d, out var f) ? f : null,
            ECustomAnimatable.Speech => SpeechTrackPayload.DeserializeFromBytes(t.d, out var s) ? s : null,
            >= ECustomAnimatable.LeftArm and <= ECustomAnimatable.RightLeg => LimbTrackPayload.DeserializeFromBytes(t.d, out var u, out var lo) ? new { u, l = lo } : null,
            _ => null,
        };
        Console.WriteLine($"track {t.t}: " + (sections is null ? "does not read" : JsonSerializer.Serialize(sections, json)));
    }
    return 0;
}

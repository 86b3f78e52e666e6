/*
 * Answers the calls an SDK test console makes with made-up but well-formed results, so its screens
 * work on a desktop without the phone SDK behind them. ConsoleApis maps API names to handlers;
 * most go through Console, which lays the codes and data set in consoleAnswers over the usual ones
 * and passes the result to Answer. Handlers that hand out files take them from the sample folder,
 * which is filled on demand, and copy them to the path the caller asked for. Location is the one
 * that goes on reporting: registering creates a LocationReporter, whose Update calls back into
 * ReportLocation until it is unregistered or replaced.
 */
using System.Globalization;
using Engine;

namespace Game.sdk;

public sealed partial class DesktopQenClient
{
    /// <summary>
    /// Built by the factory rather than left null, so handlers can read codes and data without a
    /// null check.
    /// </summary>
    private static readonly RunValue<DesktopQenConsoleAnswers> s_consoleAnswers = new(() => new DesktopQenConsoleAnswers());
    /// <summary>
    /// The one running reporter, or null while no listener is registered; RegisterLocation and the
    /// unregister handler both keep it so.
    /// </summary>
    private LocationReporter? m_location;

    /// <summary>What the stand-in answers the SDK test console in this run.</summary>
    public static DesktopQenConsoleAnswers consoleAnswers { get => s_consoleAnswers.value; set => s_consoleAnswers.value = value; }

    /// <summary>The stand-in's storage root; its "test" folder holds the sample files the console names.</summary>
    public static string StorageRoot() => Path.Combine(Application.persistentDataPath, "qensdk");

    /// <summary>
    /// The APIs only the SDK test console calls: pickers, pictures, sharing, the location plugin's reports,
    /// voice files, custom logs, the video page and the silent-login edition. Each answers its usual code
    /// and data unless <see cref="consoleAnswers"/> gives others.
    /// </summary>
    private Dictionary<string, Func<QenParam, string?>> ConsoleApis()
    {
        // Handlers read consoleAnswers when they are called, not when this table is built, so
        // answers changed later in the run still count. Names match by exact case, and a name
        // entered twice would silently keep the later handler.
        var apis = new Dictionary<string, Func<QenParam, string?>>(StringComparer.Ordinal)
        {
            ["getStorageRoot"] = _ => { WriteSampleFiles(); return StorageRoot(); },
            ["pickImageFromLocal"] = bag => Console(bag, "pickImageFromLocal", 1, ("outputPath", SamplePath("1.jpg"))),
            ["pickImageFromCamera"] = bag => Console(bag, "pickImageFromCamera", 1, ("outputPath", CopySample("1.jpg", bag.get("outputPath")))),
            ["pickImageFromCrop"] = bag => Console(bag, "pickImageFromCrop", 1, ("outputPath", CopySample("2.jpg", bag.get("outputPath")))),
            ["pickFileFromLocal"] = bag => Console(bag, "pickFileFromLocal", 1, ("outputPath", SamplePath("t1.pcm"))),
            ["uploadImage"] = bag => Console(bag, "uploadImage", File.Exists(bag.get("imagePath")) ? 1 : -1, ("url", consoleAnswers.imageUrl)),
            ["checkImage"] = bag => Console(bag, "checkImage", 1, ("state", "1")),
            ["loadShareConfig"] = bag => Console(bag, "loadShareConfig", 1),
            ["createShareImage"] = bag => Console(bag, "createShareImage", 1, ("savePath", CopySample("2.jpg", bag.get("savePath")))),
            ["mergeTextToImage"] = bag => Console(bag, "mergeTextToImage", 1, ("savePath", CopySample("1.jpg", bag.get("savePath")))),
            ["getShareUrl"] = bag => Console(bag, "getShareUrl", 1, ShareLink("分享有奖")),
            ["getInviteUrl"] = bag => Console(bag, "getInviteUrl", 1, ShareLink(bag.get("inviteType") == "team" ? "组队邀请" : "好友邀请")),
            ["getPuzzleUrl"] = bag => Console(bag, "getPuzzleUrl", 1, ShareLink("拼图分享")),
            ["getShareToSupportList"] = _ => QenParam.listToString(consoleAnswers.shareTargets),
            ["shareTo"] = bag => Console(bag, "shareTo", 1, ("shareTo", bag.get("shareTo"))),
            ["shareToList"] = bag => Console(bag, "shareToList", 1, ("shareTo", consoleAnswers.shareTargets.FirstOrDefault())),
            ["shareStat"] = bag => Console(bag, "shareStat", 1),
            ["tenloc_registerLocationListener"] = RegisterLocation,
            ["tenloc_unregisterLocationListener"] = bag =>
            {
                // Unregistering with no listener running is allowed and still answers 1. The field
                // is cleared so that a later register or unregister does not destroy the same
                // object again.
                if (m_location != null) EngineObject.Destroy(m_location.gameObject);
                m_location = null;
                return Console(bag, "tenloc_unregisterLocationListener", 1);
            },
            ["pcmToMp3"] = bag => Console(bag, "pcmToMp3", 1, ("outputPath", CopyFile(bag.get("voicePath"), bag.get("outputPath")))),
            ["pcmToMp3Adv"] = bag => Console(bag, "pcmToMp3Adv", 1, ("outputPath", CopyFile(bag.get("voicePath"), bag.get("outputPath")))),
            ["uploadVoice"] = bag => Console(bag, "uploadVoice", File.Exists(bag.get("voicePath")) ? 1 : -1, ("vcode", "v" + DateTime.Now.ToString("HHmmss", CultureInfo.InvariantCulture))),
            ["downloadVoice"] = bag => Console(bag, "downloadVoice", 1, ("savePath", CopySample("t1.pcm", bag.get("savePath")))),
            ["openFileWith3rd"] = bag => Console(bag, "openFileWith3rd", File.Exists(bag.get("filePath")) ? 1 : -1),
            ["tlog"] = bag => Console(bag, "tlog", 1),
            ["tlogSetDebug"] = bag => Console(bag, "tlogSetDebug", 1),
            ["showPopPage"] = bag => Console(bag, "showPopPage", 1),
            ["VeskAssiSupportFunc"] = bag => Console(bag, "VeskAssiSupportFunc", 1),
            ["VeskSenselessAccountSetFunc"] = bag => Console(bag, "VeskSenselessAccountSetFunc", 5, ("Vesk_param_get_bindinfo", "138****0000")),
            ["VeskSenselessGetBindInfo"] = bag => Console(bag, "VeskSenselessGetBindInfo", 5, ("Vesk_param_get_bindinfo", "138****0000")),
            ["func"] = bag => Console(bag, "func", 1),
        };
        return apis;
    }

    /// <summary>Answers a console call: its code (the set one, else the usual) and data (the usual entries under the set ones).</summary>
    private string? Console(QenParam bag, string api, int usualCode, params (string key, string? value)[] usualData)
    {
        var answers = consoleAnswers;
        // A set code wins over the handler's own finding too: uploadVoice with a missing file has
        // the usual code -1, but a set code of 1 makes it answer 1.
        var code = answers.codes.GetValueOrDefault(api, usualCode);
        var data = QenParam.Of(usualData);
        // Set entries go in after the usual ones, so a test can change one value and leave the
        // others as they are.
        if (answers.data.TryGetValue(api, out var set))
            foreach (var (key, value) in set.getDictionary()) data.put(key, value);
        // An API with neither usual nor set entries, such as tlog by default, answers with null
        // data rather than an empty record.
        Answer(bag, api, code, Tag(code), data.getDictionary().Count > 0 ? data : null);
        return null;
    }

    private string? RegisterLocation(QenParam bag)
    {
        // A second registration replaces the first; otherwise two reporters would run and only the
        // newer could still be unregistered.
        if (m_location != null) EngineObject.Destroy(m_location.gameObject);
        var go = new GameObject(nameof(LocationReporter));
        // The reports have to outlast a change of scene, as the registration does.
        EngineObject.DontDestroyOnLoad(go);
        m_location = go.AddComponent<LocationReporter>();
        // The interval is set in milliseconds and passed on in seconds, with a floor of 100 ms:
        // 2500 gives 2.5 s, while 0 or a negative number gives 0.1 s instead of a report on every
        // frame.
        m_location.Begin(this, bag, Math.Max(100, consoleAnswers.locationIntervalMs) / 1000f);
        return null;
    }

    /// <summary>One report of the location plugin, kept open for the next.</summary>
    internal void ReportLocation(QenParam bag)
    {
        // Code and data are looked up anew for each report, so a change to consoleAnswers shows
        // from the next one without registering again.
        var code = consoleAnswers.codes.GetValueOrDefault("tenloc_registerLocationListener", 1);
        var data = new QenParam();
        foreach (var (key, value) in new[]
                 {
                     ("latitude", "23.129110"), ("longitude", "113.264385"), ("nation", "中国"), ("province", "广东省"), ("city", "广州市"),
                     ("district", "越秀区"), ("street", "北京路"), ("name", "北京路步行街"), ("address", "广州市越秀区北京路"),
                 })
            data.put(key, value);
        data.putObj("poiList", new List<QenParam>
        {
            QenParam.Of(("name", "北京路步行街"), ("distance", "12")),
            QenParam.Of(("name", "大佛寺"), ("distance", "230")),
        });
        if (consoleAnswers.data.TryGetValue("tenloc_registerLocationListener", out var set))
            foreach (var (key, value) in set.getDictionary()) data.put(key, value);
        Answer(bag, "tenloc_registerLocationListener", code, Tag(code), data, keep: true);
    }


    private (string, string?)[] ShareLink(string title)
    {
        // Eight by eight squares of 16 pixels, the size of a QR code a phone would scan.
        const int cells = 8, cell = 16;
        // The picture is 128 by 128 pixels, a plain checkerboard that encodes nothing. The parity
        // of column xor row picks the colour: pixel (16, 0) is in square (1, 0), giving 1 and
        // white; pixel (16, 16) is in (1, 1), giving 0 and black.
        var qr = new Texture2D(cells * cell, cells * cell);
        for (var y = 0; y < cells * cell; y++)
            for (var x = 0; x < cells * cell; x++)
                qr.SetPixel(x, y, ((x / cell ^ y / cell) & 1) == 0 ? Color.black : Color.white);
        return new (string, string?)[]
        {
            ("url", "https://share.survival-client.example/s/1"), ("qrdata", Convert.ToBase64String(qr.EncodePng())),
            ("iconurl", consoleAnswers.imageUrl), ("title", title), ("desc", "来一起玩吧"),
        };
    }

    /// <summary>The sample files of the "test" folder: two small pictures and a second of a tone as 8 kHz 16-bit PCM.</summary>
    private static void WriteSampleFiles()
    {
        // A full or read-only disk only costs the samples: the failure is logged and the calling
        // API still answers.
        try
        {
            var folder = Path.Combine(StorageRoot(), "test");
            Directory.CreateDirectory(folder);
            WriteIfMissing(Path.Combine(folder, "1.jpg"), () => SamplePicture(new Color(0.9f, 0.5f, 0.2f, 1)).EncodeJpg());
            WriteIfMissing(Path.Combine(folder, "2.jpg"), () => SamplePicture(new Color(0.2f, 0.6f, 0.9f, 1)).EncodeJpg());
            WriteIfMissing(Path.Combine(folder, "t1.pcm"), () =>
            {
                // 8000 samples of two bytes each, sample i starting at byte 2i. The tone is 440 Hz
                // with a peak of 8000, well inside the range of a short; sample 1 is sin(0.3456) *
                // 8000, cut to 2709.
                var pcm = new byte[16000];
                for (var i = 0; i < 8000; i++)
                    BitConverter.TryWriteBytes(pcm.AsSpan(i * 2), (short)(Math.Sin(i * 2 * Math.PI * 440 / 8000) * 8000));
                return pcm;
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("DesktopQenClient: 示例文件无法写入: " + e.Message);
        }
    }

    private static void WriteIfMissing(string path, Func<byte[]> bytes)
    {
        // The bytes come from a function so that pictures and tone are only made when the file is
        // absent. A file already there is kept, whatever it holds.
        if (!File.Exists(path)) File.WriteAllBytes(path, bytes());
    }

    private static Texture2D SamplePicture(Color color)
    {
        var picture = new Texture2D(64, 64);
        // Squares of 16 pixels, four by four, starting with the given colour: pixel (20, 5) is in
        // square (1, 0), an odd sum, so it is white.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                picture.SetPixel(x, y, (x / 16 + y / 16) % 2 == 0 ? color : Color.white);
        return picture;
    }

    private static string SamplePath(string name)
    {
        // Writing first means a sample deleted during the run is made again before its path is
        // handed out. The path is returned even when writing failed, so callers that need the file
        // check for it, as CopyFile does.
        WriteSampleFiles();
        return Path.Combine(StorageRoot(), "test", name);
    }

    /// <summary>Puts a copy of a sample file at the path (when one is given and can be written); the path, or the sample's own.</summary>
    private static string? CopySample(string sample, string? path) => CopyFile(SamplePath(sample), path) ?? SamplePath(sample);

    /// <summary>Copies a file to the path; the path, or none when there was nothing to copy or it could not be written.</summary>
    private static string? CopyFile(string? from, string? to)
    {
        if (string.IsNullOrEmpty(from) || string.IsNullOrEmpty(to) || !File.Exists(from)) return null;
        try
        {
            // A bare file name has an empty folder part, which CreateDirectory would reject with
            // an exception.
            if (Path.GetDirectoryName(to) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            // An existing target is overwritten, so repeating a call with the same output path
            // works.
            File.Copy(from, to, true);
            return to;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The path comes from the caller, so a malformed one is caught along with disk errors
            // and ends in null, which CopySample turns into the sample's own path.
            Debug.LogWarning("DesktopQenClient: 无法写入 " + to + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>Sends the location plugin's reports at their interval while it is registered.</summary>
public sealed class LocationReporter : Component
{
    private DesktopQenClient? m_client;
    private QenParam? m_bag;
    /// <summary>
    /// The interval in seconds, and the unscaled time at which the next report is due.
    /// </summary>
    private float m_interval, m_next;

    internal void Begin(DesktopQenClient client, QenParam bag, float interval)
    {
        (m_client, m_bag, m_interval) = (client, bag, interval);
        // Due at once, so the first report goes out on the next Update rather than after a full
        // interval.
        m_next = Time.unscaledTime;
    }

    protected override void Update()
    {
        // The component exists before Begin has given it a client and a bag, and stays idle until
        // then.
        if (m_client is null || m_bag is null || Time.unscaledTime < m_next) return;
        // Counted from now, not from the missed due time, so a long frame delays the reports but
        // is not followed by a burst of them.
        m_next = Time.unscaledTime + m_interval;
        m_client.ReportLocation(m_bag);
    }
}

/*
 * Gives the console its pages for location reports, the video page, voice files, custom game logs
 * and the silent-login edition. Handlers send a bag of text values to the SDK, and their callbacks
 * check the code before using the data. The voice page keeps its state in its input lines: output
 * paths are derived from voicePath, a successful upload fills vcode, and the download reads it. A
 * full run therefore goes convert, upload, download. Location reports continue after the click
 * that started them and are ended by a separate call.
 */
using System.Text;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>The SDK's plugins.</summary>
public sealed class TestPlugin : TestPage
{
    protected override void OnInitPage()
    {
        SetTitle("Qen插件");
        Add(new TestLine("腾讯定位插件")).OnClick = _ => Goto<TestPluginTencentLocation>();
        Add(new TestLine("触手TV插件"));
        Add(new TestLine("手柄插件"));
        Add(new TestLine("Vesk视频页插件")).OnClick = _ => Goto<TestPluginVeskVideoWeb>();
        Add(new TestLine("Vesk扫码登录插件"));
    }
}

/// <summary>The video activity page.</summary>
public sealed class TestPluginVeskVideoWeb : TestPage
{
    protected override void OnInitPage()
    {
        SetTitle("Vesk视频活动页插件");
        Add(new TestLine("打开视频活动页")).OnClick = _ => DoShowPopPage();
    }

    public static void DoShowPopPage()
    {
        // Asking for support first turns a missing plugin into a trace entry instead of a call.
        if (!QenSDKApi<QenSDKClient>.isSupport("showPopPage"))
        {
            Trace("打开取消，不支持此功能");
            return;
        }
        // The empty callback discards the outcome, so after the support check nothing more is
        // traced.
        QenSDK.invoke("showPopPage", new QenParam(), (_, _, _) => { });
    }
}

/// <summary>The location plugin: repeated reports of where the device is, until unregistered.</summary>
public sealed class TestPluginTencentLocation : TestPage
{
    public TestLine? _inputLevel;

    protected override void OnInitPage()
    {
        SetTitle("腾讯定位插件");
        _inputLevel = Add(new TestLine("level", "开始获取定位"));
        _inputLevel.OnClick = _ => DoRegisterLocationListener();
        Add(new TestLine("取消定位监听")).OnClick = _ => DoUnregisterLocationListener();
        // The line starts at 4, whereas an emptied line is sent as 1 by
        // DoRegisterLocationListener.
        _inputLevel.InputText = "4";
    }

    public void DoRegisterLocationListener()
    {
        // The level is copied into a local that the callback captures, so each report shows the
        // level of its own registration even after the line has been edited.
        var level = _inputLevel?.InputText;
        if (string.IsNullOrEmpty(level)) level = "1";
        // The bag holds text throughout, so the interval, the level and the flags are written as
        // strings.
        var bag = QenParam.Of(("interval", "15000"), ("level", level), ("allowCache", "false"), (QenParam.KEY_KEEP, "true"));
        QenSDK.invoke("tenloc_registerLocationListener", bag, (code, _, data) =>
        {
            // Each report is formatted on its own, with no state kept between them; a report with
            // a failing code is dropped without a trace.
            if (QenCode.isSucc(code)) Trace(LocationText(level, new TencentLocationData(data)));
        });
    }

    /// <summary>
    /// The bag is empty: the call does not name the callback or the level that was registered.
    /// </summary>
    public static void DoUnregisterLocationListener() => QenSDK.invoke("tenloc_unregisterLocationListener", new QenParam(), (_, _, _) => { });

    /// <summary>The trace entry of one location report.</summary>
    public static string LocationText(string level, TencentLocationData d)
    {
        var sb = new StringBuilder();
        sb.Append("level = ").Append(level).Append("\n\n获取到当前定位信息：\n经度 longitude: ").Append(d.longitude)
            .Append("\n纬度 latitude: ").Append(d.latitude).Append("\n国家 nation: ").Append(d.nation).Append("\n省份 province: ").Append(d.province)
            .Append("\n城市 city: ").Append(d.city).Append("\n区 district: ").Append(d.district).Append("\n街道 street: ").Append(d.street)
            .Append("\n名称 name: ").Append(d.name).Append("\n地址 address: ").Append(d.address).Append('\n');
        // Without a list the whole section is left out; an empty list still prints its heading
        // with nothing under it.
        if (d.poiList is { } pois)
        {
            sb.Append("\nPOI列表：");
            // Numbering starts at 1, so the first place, at a distance of 120, reads "1.
            // name（120米）".
            for (var i = 0; i < pois.Count; i++) sb.Append('\n').Append(i + 1).Append(". ").Append(pois[i].name).Append("（").Append(pois[i].distance).Append("米）");
        }
        sb.Append("\n\n获取完请取消，否则会不断间隔获取\n");
        return sb.ToString();
    }
}

/// <summary>The voice service: PCM to MP3, upload and download of voice files, opening a file with another app.</summary>
public sealed class TestVoice : TestPage
{
    /// <summary>
    /// All values stay text from the input line to the SDK; nothing here parses or range-checks
    /// them.
    /// </summary>
    public TestLine? _inputVoicePath, _inputChannelCount, _inputSampleRate, _inputBrate, _inputMode, _inputQuality, _inputVCode;

    protected override void OnInitPage()
    {
        SetTitle("Vesk语音接口");
        _inputVoicePath = Add(new TestLine("voicePath", "浏览pcm文件"));
        // The picker is given the line itself, not its text.
        _inputVoicePath.OnClick = _ => PickFileUtil.DoPickFileFromLocal(_inputVoicePath);
        _inputChannelCount = Add(new TestLine("channelCount", null));
        _inputSampleRate = Add(new TestLine("sampleRate", "pcm转mp3"));
        _inputSampleRate.OnClick = _ => DoPCMToMp3();
        _inputBrate = Add(new TestLine("brate", null));
        _inputMode = Add(new TestLine("mode", null));
        _inputQuality = Add(new TestLine("quality", "pcm转mp3高级"));
        _inputQuality.OnClick = _ => DoPCMToMp3Adv();
        Add(new TestLine("语音上传")).OnClick = _ => DoUploadVoice();
        _inputVCode = Add(new TestLine("vcode", "语音下载"));
        _inputVCode.OnClick = _ => DoDownloadVoice();
        _inputVoicePath.InputText = DemoEnv.GetTestFilePath("t1.pcm");
        // Raw PCM has no header that tells its layout, so the channel count and the sample rate
        // have to be given here and must match the chosen file.
        _inputChannelCount.InputText = "1";
        _inputSampleRate.InputText = "8000";
        _inputBrate.InputText = "24";
        _inputMode.InputText = "3";
        _inputQuality.InputText = "2";
    }

    /// <summary>
    /// Gives "" rather than null while the line is absent, so the path properties and File.Exists
    /// can use it directly.
    /// </summary>
    private string VoicePath => _inputVoicePath?.InputText ?? "";

    /// <summary>
    /// The suffix follows the full name, extension included: t1.pcm becomes t1.pcm_convert.mp3. The
    /// three derived paths end differently, so plain, advanced and downloaded results do not
    /// overwrite one another.
    /// </summary>
    public string getConvertPath() => VoicePath + "_convert.mp3";

    public string getConvertAdvPath() => VoicePath + "_convert_adv.mp3";

    public string getDownloadPath() => VoicePath + "_down.mp3";

    public void DoPCMToMp3() => ConvertPcm("pcmToMp3", getConvertPath(), "", false);

    public void DoPCMToMp3Adv() => ConvertPcm("pcmToMp3Adv", getConvertAdvPath(), "Adv", true);

    /// <summary>
    /// Does the work of both convert buttons. The caller builds outputPath before the call, so the
    /// request and the success trace name the same file even if voicePath is edited meanwhile;
    /// prefix marks the entries of the advanced variant.
    /// </summary>
    private void ConvertPcm(string api, string outputPath, string prefix, bool advanced)
    {
        var path = VoicePath;
        // File.Exists is also false for an empty path and for a folder, so those end here too.
        if (!File.Exists(path))
        {
            Trace("转mp3取消，文件不存在: " + path);
            return;
        }
        var bag = QenParam.Of(("voicePath", path), ("channelCount", _inputChannelCount?.InputText), ("sampleRate", _inputSampleRate?.InputText), ("outputPath", outputPath));
        // The advanced API takes the same four values plus these three, which the plain one is not
        // sent.
        if (advanced)
        {
            bag.put("brate", _inputBrate?.InputText);
            bag.put("mode", _inputMode?.InputText);
            bag.put("quality", _inputQuality?.InputText);
        }
        QenSDK.invoke(api, bag, (code, msg, data) =>
        {
            if (!QenCode.isSucc(code))
            {
                Trace(prefix + "转换失败 " + msg);
                return;
            }
            Trace(prefix + "转换成功 " + outputPath);
            // The file to open is the path named in the answer, while the trace above shows the
            // path that was requested.
            DoOpenFileWith3rd(new QenParam(data).get("outputPath"));
        });
    }

    public void DoUploadVoice()
    {
        // Takes the first file that exists, in this order: plain conversion, advanced conversion,
        // the chosen file itself. For t1.pcm that means t1.pcm_convert.mp3, then
        // t1.pcm_convert_adv.mp3, then t1.pcm. A conversion left from an earlier run therefore
        // wins over the source, and null means none of the three is there.
        var file = new[] { getConvertPath(), getConvertAdvPath(), VoicePath }.FirstOrDefault(File.Exists);
        if (file is null)
        {
            Trace("上传取消，上传文件不存在: " + VoicePath);
            return;
        }
        var role = DemoEnv.QenRole;
        QenSDK.invoke("uploadVoice", QenParam.Of(("roleId", role.roleId), ("serverId", role.serverId), ("voicePath", file)), (code, msg, data) =>
        {
            if (!QenCode.isSucc(code))
            {
                Trace("上传失败 " + msg);
                return;
            }
            var vcode = new QenParam(data).get("vcode");
            Trace("上传成功 " + vcode);
            // Hands the code over to the download line, so DoDownloadVoice can fetch the same
            // recording without typing.
            if (_inputVCode is not null) _inputVCode.InputText = vcode;
        });
    }

    public void DoDownloadVoice()
    {
        var vcode = _inputVCode?.InputText;
        if (string.IsNullOrEmpty(vcode))
        {
            Trace("下载取消，vcode 为空");
            return;
        }
        // Fixed before the call so that the success trace names the file this request asked for.
        // The name follows the current voicePath line, not the vcode.
        var savePath = getDownloadPath();
        QenSDK.invoke("downloadVoice", QenParam.Of(("vcode", vcode), ("serverId", DemoEnv.QenRole.serverId), ("savePath", savePath)),
            (code, msg, _) => Trace(QenCode.isSucc(code) ? "下载成功 " + savePath : "下载失败 " + msg));
    }

    public static void DoOpenFileWith3rd(string? filePath)
        => QenSDK.invoke("openFileWith3rd", QenParam.Of(("filePath", filePath)), (code, _, _) =>
        {
            // Only success is traced; a file that no app opened leaves no entry.
            if (QenCode.isSucc(code)) Trace("试听转换后的文件");
        });
}

/// <summary>The game's custom log collection.</summary>
public sealed class TestTLog : TestPage
{
    /// <summary>
    /// Sent unchanged on each click, so the entry can be searched for by this text.
    /// </summary>
    public const string kTestText = "测试日志：控制台发送";

    protected override void OnInitPage()
    {
        SetTitle("游戏自定义日志采集接口");
        Add(new TestLine("发送测试日志")).OnClick = _ => TLog.SendLog(7999, kTestText, null);
        Add(new TestLine("打开调试模式")).OnClick = _ => TLog.SetDebug(true);
    }
}

/// <summary>The silent-login edition's assistant functions, account settings and bind information.</summary>
public sealed class TestSpecialApiVeskOswy : TestPage
{
    protected override void OnInitPage()
    {
        SetTitle("Vesk静默版");
        Add(new TestLine("检测是否为静默版")).OnClick = _ => DoCheckIsVeskOswy();
        Add(new TestLine("打开客服")).OnClick = _ => SpecialApiVeskOswy.ShowOCS(TraceOpen);
        Add(new TestLine("打开个人中心")).OnClick = _ => SpecialApiVeskOswy.ShowWebUser(TraceOpen);
        Add(new TestLine("打开论坛")).OnClick = _ => SpecialApiVeskOswy.ShowWebBBS(TraceOpen);
        Add(new TestLine("打开官网")).OnClick = _ => SpecialApiVeskOswy.ShowWebHome(TraceOpen);
        Add(new TestLine("打开礼包")).OnClick = _ => SpecialApiVeskOswy.ShowWebGift(TraceOpen);
        Add(new TestLine("打开圈子")).OnClick = _ => SpecialApiVeskOswy.ShowSociety(TraceOpen);
        Add(new TestLine("打开帐号设置")).OnClick = _ => DoShowAccountSetting();
        Add(new TestLine("获取绑定状态信息")).OnClick = _ => DoGetBindInfo();
    }

    /// <summary>
    /// The check answers at once, without a callback.
    /// </summary>
    public static void DoCheckIsVeskOswy() => Trace("当前App" + (SpecialApiVeskOswy.IsVeskOswy() ? "是" : "不是") + "静默版");

    /// <summary>
    /// Shared by the lines that open a page. Only the failure code is traced; msg and data are
    /// there to fit the callback's signature.
    /// </summary>
    private static void TraceOpen(int code, string? msg, string? data)
    {
        if (code == SpecialApiVeskOswy.CODE_FAILED) Trace("打开失败");
    }

    /// <summary>
    /// The bind information is one value inside the data. Both callers read it only under the
    /// BINDED code.
    /// </summary>
    private static string? BindInfo(string? data) => new QenParam(data).get(SpecialApiVeskOswy.PARAM_KEY_SENSELESS_GET_BINDINFO);

    /// <summary>
    /// Reports a phone being bound while the settings are open; other codes, failure included,
    /// leave no trace here.
    /// </summary>
    public static void DoShowAccountSetting() => SpecialApiVeskOswy.ShowAccountSetting((code, _, data) =>
    {
        if (code == SpecialApiVeskOswy.CODE_SUCCESS_SENSELESS_BINDED) Trace("帐号成功绑定手机： " + BindInfo(data));
    });

    public static void DoGetBindInfo() => SpecialApiVeskOswy.GetBindInfo((code, msg, data) =>
    {
        // Failure explains itself through msg, the unbound case needs no data, and the bound case
        // reads the phone from data. Any other code is passed over.
        switch (code)
        {
            case SpecialApiVeskOswy.CODE_FAILED: Trace("帐号绑定手机信息获取失败： " + msg); break;
            case SpecialApiVeskOswy.CODE_SUCCESS_SENSELESS_UNBIND: Trace("帐号没有绑定手机"); break;
            case SpecialApiVeskOswy.CODE_SUCCESS_SENSELESS_BINDED: Trace("帐号已绑定手机： " + BindInfo(data)); break;
        }
    });
}

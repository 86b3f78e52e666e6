/*
 * Checks how a JSON settings file becomes the client's static settings, and which files are
 * refused. Parse turns text into a settings object and refuses unknown keys and wrong types; Apply
 * checks the values and then sets the static fields. Read takes a path and refuses unusable values
 * without setting anything, and Load also applies the file. Refusals come as
 * SettingsFileException, and several tests check that the message names the entry without its
 * value. Tests that apply settings open a HeadlessHost first, while those that only parse or read
 * do so without one.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.core;
using Game.sdk;
using Game.Tests.core;

namespace Game.Tests;

public sealed class DeploymentSettingsTests
{
    /// <summary>
    /// Takes the first json block of the settings document. Singleline lets the dot cross line
    /// breaks, and the lazy match stops at the first closing fence. The opening fence must be
    /// followed directly by a line feed.
    /// </summary>
    private static string DocExample()
    {
        var doc = File.ReadAllText(Path.Combine(CoreTestSupport.repoRoot, "docs", "settings.md"));
        return Regex.Match(doc, "```json\n(?<json>.*?)```", RegexOptions.Singleline).Groups["json"].Value;
    }

    /// <summary>
    /// The GUID gives each call a file of its own, so cases cannot overwrite one another's. The
    /// caller deletes the file.
    /// </summary>
    private static string WriteTemp(string text)
    {
        var file = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// The example in the document is the input here, so a change to it must be carried over to the
    /// expected values below, and the other way round. This keeps the documented names in step with
    /// the ones the parser accepts.
    /// </summary>
    [Fact]
    public void The_documented_file_sets_every_entry_it_names()
    {
        using var host = new HeadlessHost();
        var file = WriteTemp(DocExample());
        // The file can go before the checks, because loading has already copied its values into
        // static fields. The finally block removes it even when loading throws.
        try { DeploymentSettings.Load(file); }
        finally { File.Delete(file); }
        Assert.Equal("https://paas.example.com/rs/", PaasUrl.DomainHead);
        Assert.Equal(("0123456789abcdef0123456789abcdef", "0123456789abcdef"), (AesHelper.key, AesHelper.iv));
        Assert.Equal("animation-index-key1", Game.animation.CustomAnimManager.passPhrase);
        Assert.Equal(("10001", "https://login.example.com"), (QenManager.gameId, QenManager.verificationHost));
        Assert.Equal(new[] { "https://head1.example.com/head/", "https://head2.example.com/head/" }, Game.lobby.HeadUrl.bases);
        Assert.Equal("https://config.example.com/", Game.lobby.ConfigManager.configHost);
        Assert.Equal(("https://www.example.com/update", "https://www.example.com/privacy", "https://www.example.com/agreement"),
            (Game.lobby.StartupPages.updatePage, Game.lobby.StartupPages.privacyPage, Game.lobby.StartupPages.agreementPage));
        Assert.Equal("https://www.example.com/questionnaire", Game.lobby.LobbyPages.questionnairePage);
        Assert.Equal(("3.0.4.236", "71", "supportPage00000000001"), (QenSDKManager.VersionName, QenSDKManager.VersionCode, QenSDKManager.GoSupport));
        Assert.Equal(("1000000000000001", "1000000000000002", "1000000000000003"),
            (QenSDKManager.gameBoxGameId, QenSDKManager.secondStoreGameId, QenSDKManager.outsideStoreGameId));
        Assert.Equal(("forumPage0000000000001", "forumPage0000000000002", "forumPage0000000000003"),
            (QenSDKManager.defaultForumId, QenSDKManager.secondStoreForumId, QenSDKManager.outsideStoreForumId));
        var o = DesktopQenClient.outcomes;
        // Tuples compare several entries in one assertion, and a failure prints all of them
        // together.
        Assert.Equal(("u_001", "Zoë", 1), (o.loginUid, o.loginName, o.advertCodes["qenadv_showVideoAD"]));
        Assert.Equal(new[] { 1 }, o.updateCodes);
        Assert.Equal(("https://textmatch.example.com/test/matchService.do", "survival01", "00112233445566778899aabbccddeeff"),
            (SensitiveWordsSystemForVesk.url, SensitiveWordsSystemForVesk.App, SensitiveWordsSystemForVesk.Secret));
        Assert.Equal(("https://textaudit.example.com", "demo", "survival", "AbCdEf0123456789AbCdEf0123456789"),
            (SensitiveWordsSystemForYiDun.host, SensitiveWordsSystemForYiDun.Refer, SensitiveWordsSystemForYiDun.ForumsId, SensitiveWordsSystemForYiDun.Secret));
        Assert.Equal(("https://report.example.com/openapiv2/api-ReportViolate.html", "1001", "ReportSecret0123456789abcdefABCD"),
            (ReportViolateSystem.ReportURL, ReportViolateSystem.GameID, ReportViolateSystem.Secret));
        Assert.Equal(("https://pserver.example.com:7600", "https://pserver-test.example.com:7600"), (Game.lobby.PrivateServerUrl.root, Game.lobby.PrivateServerUrl.testEndpoint));
        Assert.Equal(new[] { "https://pserver.example.com:7600", "https://pserver2.example.com:7600" }, Game.lobby.PrivateServerUrl.hosts);
    }

    [Theory]
    [InlineData("{}", false)]
    [InlineData("{\"pages\":{\"update\":\"https://u.example/\"},\"sdkStandIn\":{\"loginUid\":\"u\"}}", false)]
    [InlineData("{\"operator\":{\"baseUrl\":\"https://p.example/rs/\"}}", true)]
    [InlineData("{\"head\":{\"bases\":[\"https://a.example/\",\"https://b.example/\"]}}", true)]
    [InlineData("{\"config\":{\"host\":\"https://c.example/\"}}", true)]
    [InlineData("{\"sdk\":{\"verificationHost\":\"https://l.example\"}}", true)]
    [InlineData("{\"sdk\":{\"gameId\":\"10002\"}}", false)]
    [InlineData("{\"sdkConsole\":{\"loginCheckBase\":\"https://d.example\"}}", true)]
    [InlineData("{\"sdkConsole\":{\"region\":\"某地\"}}", false)]
    [InlineData("{\"textMatch\":{\"host\":\"https://m.example\"}}", true)]
    [InlineData("{\"textAudit\":{\"host\":\"https://a.example\"}}", true)]
    [InlineData("{\"report\":{\"host\":\"https://r.example\"}}", true)]
    [InlineData("{\"report\":{\"secret\":\"ReportSecret0123456789abcdefABCD\"},\"textAudit\":{\"refer\":\"x\"}}", false)]
    [InlineData("{\"privateServer\":{\"root\":\"https://p.example:7600\"}}", true)]
    [InlineData("{\"familyBoard\":{\"host\":\"board.example\"}}", true)]
    [InlineData("{\"familyBoard\":{\"port\":8443}}", true)]
    public void A_file_naming_an_outside_endpoint_turns_the_local_stand_ins_off(string json, bool names)
        => Assert.Equal(names, DeploymentSettings.Parse(json).namesEndpoints);

    /// <summary>
    /// Each case breaks one rule of form: upper-case digits where lower case is asked for, a slash
    /// and dots among letters, a secret that is too short, and a letter in a number. The message
    /// has to state the rule.
    /// </summary>
    [Theory]
    [InlineData("{\"textMatch\":{\"secret\":\"0123456789ABCDEF0123456789ABCDEF\"}}", "textMatch.secret: must be 32 lower-case hexadecimal digits")]
    [InlineData("{\"textAudit\":{\"refer\":\"a/../b\"}}", "textAudit.refer: must be 1 to 64 letters and digits")]
    [InlineData("{\"report\":{\"secret\":\"short\"}}", "report.secret: must be 32 letters and digits")]
    [InlineData("{\"report\":{\"gameId\":\"10a\"}}", "report.gameId: must be decimal digits")]
    public void A_code_or_a_secret_of_the_wrong_form_is_refused_without_its_value(string json, string told)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<SettingsFileException>(() => DeploymentSettings.Parse(json).Apply());
        Assert.Contains(told, e.Message);
        // Digs out the refused value as the first entry of the first section. A new case must
        // therefore put its bad value there, and as a string, or this line checks the wrong thing
        // or throws.
        Assert.DoesNotContain(System.Text.Json.JsonDocument.Parse(json).RootElement.EnumerateObject().First().Value.EnumerateObject().First().Value.GetString()!, e.Message);
    }

    [Theory]
    [InlineData("{\"operator\":{\"baseUrl\":\"http://paas.example.com/rs/\"}}", "operator.baseUrl must be https")]
    [InlineData("{\"head\":{\"bases\":[\"https://a.example/\"]}}", "exactly two base URLs")]
    [InlineData("{\"head\":{\"bases\":[\"https://a.example/\",\"http://b.example/\"]}}", "head base URL must be https")]
    [InlineData("{\"config\":{\"host\":\"ftp://c.example/\"}}", "configuration host must be https")]
    [InlineData("{\"pages\":{\"update\":\"javascript:x\"}}", "update page")]
    [InlineData("{\"textMatch\":{\"host\":\"http://m.example\"}}", "text match host must be https")]
    [InlineData("{\"privateServer\":{\"root\":\"http://p.example:7600\"}}", "privateServer.root must be https")]
    [InlineData("{\"privateServer\":{\"root\":\"https://P.example:7600/\"}}", "scheme://host:port")]
    [InlineData("{\"privateServer\":{\"root\":\"https://p.example\"}}", "scheme://host:port")]
    [InlineData("{\"privateServer\":{\"hosts\":[]}}", "not empty")]
    [InlineData("{\"familyBoard\":{\"scheme\":\"http\",\"host\":\"board.example\"}}", "familyBoard.scheme may be http only for a loopback host")]
    [InlineData("{\"familyBoard\":{\"scheme\":\"ftp\"}}", "familyBoard.scheme must be https or http")]
    [InlineData("{\"familyBoard\":{\"host\":\"board.example/x?y\"}}", "familyBoard.host must be a bare host name or address")]
    [InlineData("{\"familyBoard\":{\"port\":0}}", "familyBoard.port lies from 1 to 65535")]
    public void An_address_off_https_is_refused_unless_it_is_loopback(string json, string told)
    {
        using var host = new HeadlessHost();
        // Parsing and applying stand in one lambda, so this test does not tell which of the two
        // refuses the file.
        var e = Assert.Throws<SettingsFileException>(() => DeploymentSettings.Parse(json).Apply());
        Assert.Contains(told, e.Message);
        // Loopback addresses may use plain http. The first base has no slash at its end and gains
        // one, while the second already has it and stays the same.
        DeploymentSettings.Parse("{\"head\":{\"bases\":[\"http://127.0.0.1:1/h\",\"http://127.0.0.1:2/h/\"]}}").Apply();
        Assert.Equal(new[] { "http://127.0.0.1:1/h/", "http://127.0.0.1:2/h/" }, Game.lobby.HeadUrl.bases);
    }

    [Fact]
    public void What_a_file_leaves_out_keeps_its_default()
    {
        using var host = new HeadlessHost();
        // Both sections are given only in part, so this covers entries missing from a section that
        // is present as well as sections missing altogether.
        DeploymentSettings.Parse("{\"sdk\":{\"gameId\":\"7\"},\"sdkStandIn\":{\"loginCode\":-2}}").Apply();
        Assert.Equal("7", QenManager.gameId);
        Assert.Equal((QenManager.kDefaultAppKey, QenManager.kDefaultVerificationHost, PaasUrl.kDefaultDomainHead),
            (QenManager.appKey, QenManager.verificationHost, PaasUrl.DomainHead));
        // The code from the file stands beside a default from the same section: naming loginCode
        // does not reset initCode.
        Assert.Equal((-2, 1), (DesktopQenClient.outcomes.loginCode, DesktopQenClient.outcomes.initCode));
        Assert.Equal(new[] { 1 }, DesktopQenClient.outcomes.updateCodes);
    }

    /// <summary>
    /// The cases are an unknown key inside a section, an unknown key at the top, a number for a
    /// string, a string for a number, text that breaks off, and a bare null. For wrong types the
    /// message gives the JSON path, which is enough to find the entry.
    /// </summary>
    [Theory]
    [InlineData("{\"sdk\":{\"appkey2\":\"x\"}}", "appkey2")]
    [InlineData("{\"verificationHost\":\"x\"}", "verificationHost")]
    [InlineData("{\"sdk\":{\"appKey\":987654321}}", "$.sdk.appKey")]
    [InlineData("{\"sdkStandIn\":{\"initCode\":\"one\"}}", "$.sdkStandIn.initCode")]
    [InlineData("{\"sdk\":", "settings")]
    [InlineData("null", "no settings object")]
    public void A_file_with_a_wrong_key_or_value_is_refused_and_the_value_is_not_told(string json, string told)
    {
        var e = Assert.Throws<SettingsFileException>(() => DeploymentSettings.Parse(json));
        Assert.Contains(told, e.Message);
        // This number occurs only in the appKey case, so that is where the check has force; there
        // the parser has seen the value and must not repeat it.
        Assert.DoesNotContain("987654321", e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        // Assert.Throws accepts only the exact type, so a plain FileNotFoundException passing
        // through would fail the test.
        var e = Assert.Throws<SettingsFileException>(() => DeploymentSettings.Read("/no/such/settings.json"));
        Assert.Contains("/no/such/settings.json", e.Message);
    }

    [Fact]
    public void A_folder_given_as_the_file_is_refused_as_a_folder()
    {
        var folder = Directory.CreateTempSubdirectory("settings-").FullName;
        try
        {
            var e = Assert.Throws<SettingsFileException>(() => DeploymentSettings.Read(folder));
            Assert.Contains(folder, e.Message);
            Assert.Contains("is a folder", e.Message);
            // Opening a directory as a file makes .NET report denied access, which would send the
            // reader looking at permissions. The folder has to be recognised before that message
            // can appear.
            Assert.DoesNotContain("denied", e.Message);
        }
        finally { Directory.Delete(folder); }
    }

    /// <summary>Values the client may not use, each with what its refusal says; the app reads every one before its engine exists.</summary>
    public static IEnumerable<object[]> UnusableValues() => new[]
    {
        new object[] { "{\"pages\":{\"update\":\"http://www.example.com/update\"}}", "pages.update: update page must be https" },
        new object[] { "{\"pages\":{\"privacy\":\"ftp://www.example.com/privacy\"}}", "pages.privacy: privacy page must be https" },
        new object[] { "{\"pages\":{\"storeRating\":\"file:///etc/passwd\"}}", "pages.storeRating: store rating page must be https" },
        new object[] { "{\"pages\":{\"questionnaire\":\"questionnaire\"}}", "pages.questionnaire: questionnaire page is not an absolute URL" },
        new object[] { "{\"support\":{\"address\":\"help@game.example?cc=x@y.example\"}}", "support.address is not a plain mail address" },
        new object[] { "{\"support\":{\"passPhrase\":\"\"}}", "support.passPhrase is empty" },
        new object[] { "{\"operator\":{\"baseUrl\":\"http://paas.example.com/rs/\"}}", "operator.baseUrl must be https" },
        new object[] { "{\"head\":{\"bases\":[\"https://a.example/\"]}}", "head.bases: the head service has exactly two base URLs" },
        new object[] { "{\"head\":{\"bases\":[\"https://a.example/\",null]}}", "head.bases: head base URL is not an absolute URL" },
        new object[] { "{\"config\":{\"host\":\"ftp://c.example/\"}}", "config.host: configuration host must be https" },
        new object[] { "{\"sdk\":{\"verificationHost\":\"http://login.example.com\"}}", "sdk.verificationHost: login verification host must be https" },
        new object[] { "{\"cipher\":{\"key\":\"short\"}}", "cipher.key: must be 32 bytes" },
        new object[] { "{\"animations\":{\"passPhrase\":\"nineteen characters\"}}", "animations.passPhrase: must be 20 bytes in UTF-8" },
        new object[] { "{\"cipher\":{\"iv\":\"0123456789abcdeé\"}}", "cipher.iv: must be 16 bytes" },
        new object[] { "{\"sdkStandIn\":{\"updateCodes\":null}}", "sdkStandIn.updateCodes may not be null" },
        new object[] { "{\"sdkStandIn\":{\"advertCodes\":null}}", "sdkStandIn.advertCodes may not be null" },
        new object[] { "{\"sdkStandIn\":{\"platformGameId\":null}}", "sdkStandIn.platformGameId may not be null" },
        new object[] { "{\"sdkStandIn\":{\"networkState\":null}}", "sdkStandIn.networkState may not be null" },
        new object[] { "{\"sdkStandIn\":{\"loginCode\":0}}", "sdkStandIn.loginCode must be -1" },
        new object[] { "{\"sdkStandIn\":{\"loginCode\":4}}", "sdkStandIn.loginCode must be -1" },
        new object[] { "{\"sdkStandIn\":{\"exitDialogCode\":0}}", "sdkStandIn.exitDialogCode must be 1" },
        new object[] { "{\"sdkConsole\":{\"loginCheckBase\":\"http://sdk-demo.example.com\"}}", "sdkConsole.loginCheckBase: console login check must be https" },
        new object[] { "{\"sdkConsole\":{\"location\":\"north\"}}", "sdkConsole.location: must be \"latitude,longitude\"" },
        new object[] { "{\"sdkConsole\":{\"places\":[\"a,b,c\"]}}", "sdkConsole.places: each place must be" },
    };

    [Fact]
    public void The_consoles_settings_set_its_check_and_samples()
    {
        using var host = new HeadlessHost();
        // The check's address loses its closing slash, the opposite of the head bases, which gain
        // one. It may be http because it is loopback. A place has four parts separated by commas,
        // and a location has two.
        DeploymentSettings.Parse("{\"sdkConsole\":{\"loginCheckBase\":\"http://127.0.0.1:5/\",\"shareLink\":\"https://s.example/l\",\"location\":\"1.5,2.5\",\"places\":[\"a,b,1,2\"]}}").Apply();
        Assert.Equal(("http://127.0.0.1:5", "https://s.example/l", "1.5,2.5"), (Game.sdk_console.ConsoleSettings.loginCheckBase, Game.sdk_console.ConsoleSettings.shareLink, Game.sdk_console.ConsoleSettings.location));
        Assert.Equal(new[] { "a,b,1,2" }, Game.sdk_console.ConsoleSettings.places);
    }

    /// <summary>
    /// Lengths in these cases are counted in bytes, not characters: the cipher.iv value has 16
    /// characters, but its last one takes two bytes in UTF-8, which makes 17. The animation pass
    /// phrase has 19 bytes, one too few.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableValues))]
    public void A_value_the_client_may_not_use_is_refused_when_the_file_is_read_and_nothing_is_set(string json, string told)
    {
        var file = WriteTemp(json);
        try
        {
            // Reading alone must refuse the value, with no host open yet. The message has to name
            // both the file and the entry, so that a user can find the mistake.
            var e = Assert.Throws<SettingsFileException>(() => DeploymentSettings.Read(file));
            Assert.Contains(file, e.Message);
            Assert.Contains(told, e.Message);
        }
        finally { File.Delete(file); }
        // Applied in a run, the same text sets none of its values.
        using var host = new HeadlessHost();
        // Puts a valid game id in front of the bad entry by dropping the opening brace of the
        // case's text and joining the rest on. Parsing stands outside the assertion below, so the
        // refusal has to come from Apply.
        var settings = DeploymentSettings.Parse("{\"sdk\":{\"gameId\":\"7\"}," + json.TrimStart('{'));
        Assert.Throws<SettingsFileException>(settings.Apply);
        // The game id comes first in the text, yet it keeps its default. Apply must therefore
        // check all values before it sets any; setting them one by one as they are checked would
        // leave a refused file half applied.
        Assert.Equal(QenManager.kDefaultGameId, QenManager.gameId);
    }

    /// <summary>
    /// These are the counterparts of the refused codes 0 and 4 above. A null login code and a null
    /// list of supported APIs are allowed, whereas updateCodes may be empty but not null.
    /// </summary>
    [Theory]
    [InlineData("{\"sdkStandIn\":{\"loginCode\":-1,\"supportedApis\":null}}", -1)]
    [InlineData("{\"sdkStandIn\":{\"loginCode\":-2}}", -2)]
    [InlineData("{\"sdkStandIn\":{\"loginCode\":1}}", 1)]
    [InlineData("{\"sdkStandIn\":{\"loginCode\":null,\"updateCodes\":[]}}", null)]
    public void The_stand_ins_login_codes_that_end_a_login_are_taken(string json, int? code)
    {
        var file = WriteTemp(json);
        // The section is present in each case, so the null-forgiving operator holds; a null result
        // can only be the code itself.
        try { Assert.Equal(code, DeploymentSettings.Read(file).sdkStandIn!.loginCode); }
        finally { File.Delete(file); }
    }
}

/*
 * Follows calls through the bridge: QenSDK or a QenInvoker passes an API name and JSON to a
 * client, and results return as JSON text to onCallbackDefault. An id written into the parameters
 * ties a result to its stored callback, and pendingCount shows how many callbacks are still
 * stored. The tests use a recording client, the Android client with a missing or failing Java
 * class, and the editor client, which answers during the call itself. The QenSDK tests also cover
 * the scene object that receives results. Observers and the Java runtime are static, so the tests
 * set them after creating their HeadlessHost.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.sdk;

namespace Game.Tests.sdk;

public sealed class QenBridgeTests
{
    /// <summary>A client that keeps every call and answers a fixed text.</summary>
    private sealed class RecordingClient : QenClient
    {
        public readonly List<(string api, string json)> calls = new();
        public QenInvoker? invoker;

        public override string? invoke(string apiName, string jsonStr)
        {
            calls.Add((apiName, jsonStr));
            return "returned";
        }

        public override bool isSupport(string apiName) => apiName != "missing";
        public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) => true;
        public void setInvoker(QenInvoker invoker) => this.invoker = invoker;
    }

    /// <summary>
    /// As a record it compares by value, so whole answers can be checked with Assert.Equal.
    /// </summary>
    private sealed record Answer(int code, string? msg, string? data);

    /// <summary>
    /// Builds a component result by hand. A null keep leaves the key out entirely, and more must
    /// begin with a comma because it is appended before the closing brace.
    /// </summary>
    private static string Result(string id, string? keep = null, string more = "")
        => "{\"code\":1,\"msg\":\"ok\",\"_id_\":\"" + id + "\"" + (keep is null ? "" : ",\"_keep_\":\"" + keep + "\"") + more + "}";

    [Fact]
    public void A_call_with_a_callback_carries_a_fresh_id_and_its_result_reaches_that_callback()
    {
        using var host = new HeadlessHost();
        var client = new RecordingClient();
        var invoker = new QenInvoker(client);
        // The constructor hands the invoker to its client, which is how a client can send results
        // back later.
        Assert.Same(invoker, client.invoker);
        var answers = new List<Answer>();
        // The test keeps both bags because invoke writes the id into the bag it is given, and that
        // id is needed to build the matching results.
        var first = new QenParam();
        var second = new QenParam();
        Assert.Equal("returned", invoker.invoke("checkUpdate", first, (c, m, d) => answers.Add(new Answer(c, m, d))));
        invoker.invoke("checkUpdate", second, (c, m, d) => answers.Add(new Answer(c, m, d)));

        var id = first.get(QenParam.KEY_ID)!;
        // The id is digits, an underscore, then a seven-digit number starting with 1.
        Assert.Matches(new Regex(@"^\d+_1\d{6}$"), id);
        Assert.NotEqual(id, second.get(QenParam.KEY_ID));
        Assert.Equal("{\"_id_\":\"" + id + "\"}", client.calls[0].json);
        // Two calls to the same ordinary API wait side by side, told apart only by their ids.
        Assert.Equal(2, invoker.pendingCount);

        invoker.onCallbackDefault(Result(id, more: ",\"data\":{\"a\":\"b\"}"));
        // A result with nothing but an id still reaches its callback, with code 0 and null for
        // message and data. Data sent as an object, as in the line above, arrives as its JSON
        // text.
        invoker.onCallbackDefault("{\"_id_\":\"" + second.get(QenParam.KEY_ID) + "\"}");
        Assert.Equal(new[] { new Answer(1, "ok", "{\"a\":\"b\"}"), new Answer(0, null, null) }, answers);
        Assert.Equal(0, invoker.pendingCount);
        // Results without an id or for no callback change nothing.
        invoker.onCallbackDefault(Result(id));
        invoker.onCallbackDefault("{\"code\":1}");
        invoker.onCallbackDefault("");
        // None of the three extra results adds an answer: the first id was used up by its earlier
        // result, the second result has no id, and the third is empty.
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void An_empty_api_name_calls_nothing_but_the_observer_sees_it_as_it_was_given()
    {
        using var host = new HeadlessHost();
        var client = new RecordingClient();
        var invoker = new QenInvoker(client);
        var seen = new List<string?>();
        QenInvoker.ObserveOnInvoke = (api, _) => seen.Add(api);
        // The observer runs before the name is checked and must keep empty and null apart, while
        // the client sees neither call and no callback is stored.
        Assert.Null(invoker.invoke("", null, (_, _, _) => { }));
        Assert.Null(invoker.invoke(null, null, (_, _, _) => { }));
        Assert.Equal(new[] { "", null }, seen);
        Assert.Empty(client.calls);
        Assert.Equal(0, invoker.pendingCount);
        // RecordingClient would answer true to both of these, so the false comes from the
        // invoker's own check for an empty name.
        Assert.False(invoker.isSupport(""));
        Assert.False(invoker.setCallbackDefault("", "x"));
    }

    /// <summary>
    /// In a result only the word true, in either case, keeps the callback; "1" or a missing mark
    /// lets the first result remove it.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void A_result_marked_keep_leaves_its_callback_registered(string? keep, bool stays)
    {
        using var host = new HeadlessHost();
        var invoker = new QenInvoker(new RecordingClient());
        var calls = 0;
        var bag = new QenParam();
        invoker.invoke("login", bag, (_, _, _) => calls++);
        invoker.onCallbackDefault(Result(bag.get(QenParam.KEY_ID)!, keep));
        // The same id is sent twice: a kept callback runs both times, a dropped one only for the
        // first.
        invoker.onCallbackDefault(Result(bag.get(QenParam.KEY_ID)!, keep));
        Assert.Equal(stays ? 2 : 1, calls);
    }

    /// <summary>
    /// A callback is replaced when the API name starts with setCallback, with a small or capital s,
    /// or when the call itself carries a keep mark. Here "1" counts as a mark, unlike in a result.
    /// </summary>
    [Theory]
    [InlineData("setCallbackLoginState", null)]
    [InlineData("SetCallbackInitState", null)]
    [InlineData("checkUpdate", "true")]
    [InlineData("checkUpdate", "1")]
    public void Registering_a_state_callback_again_or_with_keep_replaces_the_earlier_one(string api, string? keepInCall)
    {
        using var host = new HeadlessHost();
        var invoker = new QenInvoker(new RecordingClient());
        var reached = new List<string>();
        // A new bag for each call keeps the id written by the first call out of the second.
        QenParam Bag() => keepInCall is null ? new QenParam() : QenParam.Of((QenParam.KEY_KEEP, keepInCall));
        invoker.invoke(api, Bag(), (_, _, _) => reached.Add("first"));
        var second = Bag();
        invoker.invoke(api, second, (_, _, _) => reached.Add("second"));
        Assert.Equal(1, invoker.pendingCount);
        // The result is marked keep, so the callback is still registered afterwards and the count
        // below stays at one.
        invoker.onCallbackDefault(Result(second.get(QenParam.KEY_ID)!, "true"));
        Assert.Equal(new[] { "second" }, reached);
        Assert.Equal(1, invoker.pendingCount);
        // Other APIs may hold several at once.
        invoker.invoke("login", null, (_, _, _) => { });
        invoker.invoke("login", null, (_, _, _) => { });
        // One kept state callback plus two login callbacks, which do not replace each other.
        Assert.Equal(3, invoker.pendingCount);
    }

    [Fact]
    public void The_callback_observer_sees_each_result_before_its_callback()
    {
        using var host = new HeadlessHost();
        var invoker = new QenInvoker(new RecordingClient());
        var order = new List<string>();
        QenInvoker.ObserveOnCallback = (api, code, _, _) => order.Add("observed " + api + " " + code);
        var bag = new QenParam();
        invoker.invoke("login", bag, (_, _, _) => order.Add("called"));
        // The observer's API name is the _api_ field of the result, so the test has to add it to
        // the JSON.
        invoker.onCallbackDefault(Result(bag.get(QenParam.KEY_ID)!, more: ",\"_api_\":\"login\""));
        Assert.Equal(new[] { "observed login 1", "called" }, order);
    }

    [Fact]
    public void Without_its_Java_class_the_android_client_logs_once_and_answers_nothing()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        // No runtime is set, so the failed class lookup is logged while the client is being built.
        // The calls below must answer false or null without logging again.
        var invoker = new QenInvoker(new QenSDKClientAndroid());
        Assert.Single(logs.entries);
        Assert.StartsWith("qensdk-kiln: Kiln加载QenAndroid报错，找不到类 com.drass.qensdk.kiln.sdk.QenSDKKiln\n", logs.entries[0].message);
        Assert.False(invoker.isSupport("login"));
        Assert.Null(invoker.invoke("login", null, (_, _, _) => { }));
        Assert.False(invoker.setCallbackDefault("OnCallbackQen", "QenBackObj:x"));
        Assert.Single(logs.entries);
        // The callback stays stored, never answered.
        Assert.Equal(1, invoker.pendingCount);
    }

    [Fact]
    public void A_bound_class_that_fails_logs_the_call_and_answers_null()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        // This has to come before the client is created, because the constructor binds the class
        // and keeps the handle.
        JavaInterop.runtime = new FailingRuntime();
        var client = new QenSDKClientAndroid();
        Assert.NotNull(client.handle);
        Assert.Null(client.invoke("login", "{}"));
        Assert.False(client.isSupport("login"));
        Assert.False(client.setCallbackDefault("f", "o"));
        // Each failure is logged with the exception text on a new line. For invoke the parameters
        // are replaced by dots, so their content stays out of the log.
        Assert.Equal(new[]
        {
            "qensdk-kiln: Kiln调用Qen invoke(login,...) 报错:\nboom",
            "qensdk-kiln: Kiln调用Qen isSupport(login) 报错:\nboom",
            "qensdk-kiln: Kiln调用Qen setCallbackDefault 报错:\nboom",
        }, logs.entries.Select(e => e.message));
    }

    /// <summary>
    /// Binding succeeds and only the static calls throw, which separates a failing method from a
    /// missing class.
    /// </summary>
    private sealed class FailingRuntime : IJavaRuntime, IJavaClass
    {
        public IJavaClass BindClass(string className) => this;
        public T CallStatic<T>(string method, params object?[] args) => throw new JavaException("boom");
    }

    /// <summary>
    /// One row for each way of calling: name alone, with parameters, with a callback, and with
    /// both. They are wrapped as actions so that nothing runs until the test has its host and has
    /// checked that hasInit is false.
    /// </summary>
    public static IEnumerable<object[]> FrontCalls() => new[]
    {
        new object[] { (Action)(() => QenSDK.invoke("getPlatformInfo")) },
        new object[] { (Action)(() => QenSDK.invoke("logLoginFinish", QenParam.Of(("uid", "u")))) },
        new object[] { (Action)(() => QenSDK.invoke("release", (_, _, _) => { })) },
        new object[] { (Action)(() => QenSDK.invoke("adaptCutout", null, null)) },
    };

    [Theory]
    [MemberData(nameof(FrontCalls))]
    public void The_first_call_of_any_form_sets_up_the_receiver_and_names_it_to_the_component(Action call)
    {
        using var host = new HeadlessHost();
        Assert.False(QenSDK.hasInit);
        call();
        Assert.True(QenSDK.hasInit);
        var receiver = GameObject.Find("QenBackObj:QenSDK.QenSDKClient");
        Assert.NotNull(receiver);
        Assert.Same(QenSDK.QenCallbackHolder.Instance, receiver!.GetComponent<QenSDK.QenCallbackHolder>());
        // The receiver must outlive scene changes, since a result may arrive after the scene that
        // made the call is gone.
        Assert.Equal("DontDestroyOnLoad", receiver.scene?.name);
        // A second call must reuse the receiver; the search below would otherwise find two
        // holders.
        call();
        Assert.Single(EngineObject.FindObjectsOfType<QenSDK.QenCallbackHolder>());
    }

    [Fact]
    public void The_receiver_logs_and_drops_a_malformed_result_and_still_takes_the_next()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var answers = new List<int>();
        var bag = new QenParam();
        QenSDK.invoke("checkUpdate", bag, (code, _, _) => answers.Add(code));
        var holder = QenSDK.QenCallbackHolder.Instance!;
        // The JSON breaks off inside the token value. The id in it is intact, yet the callback
        // must not run, and the log may report the loss but not quote the text.
        holder.OnCallbackQen("{\"code\":1,\"_id_\":\"" + bag.get(QenParam.KEY_ID) + "\",\"token\":\"secret-tok");
        Assert.Empty(answers);
        Assert.True(logs.Contains("[QenSDK] 无法解析的回调结果已丢弃", ELogLevel.Error));
        Assert.False(logs.Contains("secret-tok"));
        // The dropped result did not use up the callback, so a well-formed one with the same id
        // still reaches it.
        holder.OnCallbackQen("{\"code\":7,\"_id_\":\"" + bag.get(QenParam.KEY_ID) + "\"}");
        Assert.Equal(new[] { 7 }, answers);
    }

    [Fact]
    public void The_editor_client_answers_inside_the_call()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var editor = new QenSDKClientEditor();
        var invoker = new QenInvoker(editor);
        var answers = new List<Answer>();
        QenBack keep = (c, m, d) => answers.Add(new Answer(c, m, d));

        // The answer is there as soon as invoke returns, so the callback has to be stored before
        // the client is called. It stays registered afterwards because it is a state callback.
        invoker.invoke("setCallbackInitState", null, keep);
        Assert.Equal(new Answer(1, "succ", null), Assert.Single(answers));
        Assert.Equal(1, invoker.pendingCount);

        invoker.invoke("setCallbackLoginState", null, keep);
        // Login has no callback of its own here; its result goes to the one registered through
        // setCallbackLoginState, as do those of switchUser and logout below.
        invoker.invoke("login", new QenParam("{}"), null);
        var login = answers[^1];
        Assert.Equal((1, "succ"), (login.code, login.msg));
        // The data is JSON text, and its ext value is JSON text again, so reading the token takes
        // two rounds of parsing.
        var user = new QenParam(login.data);
        Assert.Equal("u_001", user.get("uid"));
        Assert.Equal("6d6b06a7527c6203c5bc6c9be67cd271", new QenParam(user.get("ext")).get("token"));
        Assert.Equal("1374740944131310", new QenParam(user.get("ext")).get("qengid"));

        // A code parameter picks the outcome to simulate: -2 gives a cancelled login, and -1
        // further down makes release fail.
        invoker.invoke("login", QenParam.Of(("code", "-2")), null);
        Assert.Equal((-2, "cancel"), (answers[^1].code, answers[^1].msg));
        invoker.invoke("switchUser", null, null);
        Assert.Equal((3, "switch succ", "u_002"), (answers[^1].code, answers[^1].msg, new QenParam(answers[^1].data).get("uid")));
        invoker.invoke("logout", null, null);
        Assert.Equal(new Answer(5, "logout succ", null), answers[^1]);
        invoker.invoke("checkUpdate", null, keep);
        Assert.Equal(new Answer(1, "no update", null), answers[^1]);
        invoker.invoke("showExitDialog", null, keep);
        Assert.Equal(new Answer(2, "显示游戏的自定义退出对话框", null), answers[^1]);
        invoker.invoke("release", QenParam.Of(("code", "-1")), keep);
        Assert.Equal(new Answer(-1, "fail", null), answers[^1]);
        // Device info comes back as the return value of the call, not through a callback.
        Assert.Contains("\"deviceName\":\"KilnEditor\"", invoker.invoke("getDeviceInfo", null, null));

        // A function the editor does not offer returns null and logs an error instead of throwing.
        Assert.Null(invoker.invoke("adaptCutout", null, null));
        Assert.False(invoker.isSupport("adaptCutout"));
        Assert.True(logs.Contains("调用取消，QenSDK在Editor无 adaptCutout 功能，需打Android/iOS包才有", ELogLevel.Error));
    }

    [Fact]
    public void The_editor_client_checks_the_log_and_hand_back_parameters()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var invoker = new QenInvoker(new QenSDKClientEditor());
        // An empty roleName and an absent serverName are reported alike, one error for each, so
        // the check does not stop at the first.
        invoker.invoke("logCreateRole", QenParam.Of(("roleId", "1"), ("roleName", ""), ("serverId", "1")), null);
        invoker.invoke("setOauthData", null, null);
        // The code is a word and not a number, so parsing fails. The message gives only the length
        // of the value, 14 characters for {"code":"one"}, and not the value itself.
        invoker.invoke("setOauthData", QenParam.Of(("oauthData", "{\"code\":\"one\"}")), null);
        // A well-formed value adds no error, which leaves four in the list below: two for the role
        // and two for setOauthData.
        invoker.invoke("setOauthData", QenParam.Of(("oauthData", "{\"code\":1}")), null);
        Assert.Equal(new[]
        {
            "调用错误！接口 logCreateRole 的参数 roleName 为空，请传正式值！",
            "调用错误！接口 logCreateRole 的参数 serverName 为空，请传正式值！",
            "setOauthData参数错误，oauthData没传值 {}",
            "setOauthData 接口 oauthData 参数的值解析错误，请原样回传服务端http登录验证接口返回的字符串，不用拆散重组 (14 字符)",
        }, logs.entries.Where(e => e.level == ELogLevel.Error).Select(e => e.message));
    }
}

/*
 * Checks the records that wrap platform JSON, then the callback listener and the game box calls
 * that sit on the Java bridge. Records are built straight from strings, including null and
 * malformed ones, and read back through properties or a conversion to text. The Java side is
 * played by two in-memory stubs: one hands the listener a parameter object, the other acts as the
 * whole runtime and answers inside invoke. The game box test therefore sees its result as soon as
 * GetUserState returns.
 */
using Engine;
using Game.sdk;

namespace Game.Tests.sdk;

public sealed class PlatformRecordTests
{
    /// <summary>
    /// A numeric uid is read as text, so 123 becomes "123". An empty uid stays an empty string but
    /// does not count as available, and empty or null input gives a record whose uid is null.
    /// </summary>
    [Theory]
    [InlineData("{\"uid\":123,\"name\":\"n\"}", "123", true)]
    [InlineData("{\"uid\":\"\"}", "", false)]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    public void A_user_is_available_when_it_has_a_uid(string? json, string? uid, bool avail)
    {
        // The implicit conversion yields an object even for a null string; otherwise reading uid
        // on the next line would throw.
        QenUser user = json;
        Assert.Equal(uid, user.uid);
        Assert.Equal(avail, user.IsAvail());
    }

    /// <summary>
    /// Both code and content may arrive as text: the last row has "1" in quotes and the user as a
    /// JSON string inside the JSON, and still succeeds. A right code without a usable user fails,
    /// and so does a good user with code 0.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":1,\"content\":{\"uid\":\"u\"}}", true)]
    [InlineData("{\"code\":1}", false)]
    [InlineData("{\"code\":1,\"content\":{\"uid\":\"\"}}", false)]
    [InlineData("{\"code\":0,\"content\":{\"uid\":\"u\"}}", false)]
    [InlineData("{\"code\":\"1\",\"content\":\"{\\\"uid\\\":\\\"u\\\"}\"}", true)]
    public void Verified_content_needs_code_1_and_a_user_with_a_uid(string json, bool succ)
        => Assert.Equal(succ, new OauthInfo(json).isOauthSucc());

    [Fact]
    public void Records_write_their_properties_in_order_and_convert_both_ways()
    {
        // The input has channelBrenn first, but the output starts with qengid: declared properties
        // come in the record's own order, and the unknown key extra is kept after them.
        PlatformInfo p = "{\"channelBrenn\":\"270\",\"qengid\":\"1374740944131310\",\"extra\":\"x\"}";
        Assert.Equal("{\"qengid\":\"1374740944131310\",\"channelBrenn\":\"270\",\"extra\":\"x\"}", (string?)p);
        QenRole role = "{\"roleId\":\"1\",\"serverName\":\"s\"}";
        Assert.Equal(("1", "s", null), (role.roleId, role.serverName, role.roleLevel));
        // Text that is not JSON does not throw; it is kept whole under KEY_RESULT, and the
        // ordinary properties read as null.
        DeviceInfo d = "not json";
        Assert.Null(d.deviceId);
        Assert.Equal("not json", d.get(QenParam.KEY_RESULT));
    }

    private sealed class JavaStub : IJavaObject
    {
        /// <summary>
        /// Answers are looked up by method name, so a call to a method not listed here throws and
        /// fails the test.
        /// </summary>
        public readonly Dictionary<string, object?> answers = new();
        public T Call<T>(string method, params object?[] args) => (T)answers[method]!;
    }

    [Fact]
    public void The_listener_takes_code_0_as_success_and_logs_other_codes_as_errors()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var param = new JavaStub { answers = { ["toJson"] = "{\"a\":1}" } };
        var seen = new List<string>();
        new QenListener(p => seen.Add("success"), (c, m, _) => seen.Add($"fail {c} {m}")).onCallback(0, "ok", param);
        new QenListener(p => seen.Add("success"), (c, m, _) => seen.Add($"fail {c} {m}")).onCallback(2, "no", param);
        // Both callbacks may be null; the result is still logged, which makes this the third
        // logged callback counted below.
        new QenListener(null, null).onCallback(0, "ok", param);
        Assert.Equal(new[] { "success", "fail 2 no" }, seen);
        Assert.Equal(3, logs.Count("[QenListener] onCallback: {\"a\":1}"));
        Assert.True(logs.Contains("[QenListener] code:2, msg:no", ELogLevel.Error));
        Assert.Equal(QenListener.kInterface, new QenListener(null, null).javaInterface);
        // Switched off, the debug log writes nothing.
        MyDebuger.SetDebug(false);
        // The count below must stay at three although this is a fourth callback.
        new QenListener(null, null).onCallback(2, "no", param);
        Assert.Equal(3, logs.Count("[QenListener] onCallback:"));
    }

    [Fact]
    public void Without_a_Java_runtime_there_is_no_activity_and_the_game_box_functions_never_answer()
    {
        using var host = new HeadlessHost();
        Assert.Null(QenActivity.GetActivity());
        var answered = false;
        // With no runtime set, these calls must return quietly: no exception, and no callback with
        // a null answer either.
        QenSpecial_VeskDorn.GetUserState(_ => answered = true);
        QenSpecial_VeskDorn.GetUserNick(_ => answered = true);
        QenSpecial_VeskDorn.Perform("page");
        Assert.False(answered);
    }

    /// <summary>A component whose special singleton answers through the listener at once.</summary>
    private sealed class SpecialRuntime : IJavaRuntime, IJavaClass, IJavaObject
    {
        public bool supported = true;
        public int code;
        public readonly List<string> invoked = new();

        /// <summary>
        /// One object plays runtime, class, singleton, activity and callback parameter, so the
        /// casts of this work only while T is an interface the class implements.
        /// </summary>
        public IJavaClass BindClass(string className) => this;
        public T CallStatic<T>(string method, params object?[] args) => (T)(object)this;

        public T Call<T>(string method, params object?[] args)
        {
            switch (method)
            {
                case "isSurportApi": return (T)(object)supported;
                case "getActivity": return (T)(object)this;
                case "get": return (T)(object)("value of " + args[0]);
                case "toJson": return (T)(object)"{}";
                case "invoke":
                    // The invoke arguments are read by position: 1 is the function name, 2 its
                    // parameters, 3 the listener. A null or empty parameter text leaves just the
                    // trailing space that the expected list contains.
                    invoked.Add((string)args[1]! + " " + args[2]);
                    ((QenListener)args[3]!).onCallback(code, "m", this);
                    return default!;
                // An unknown method throws, so a misspelt or new call from the tested code cannot
                // pass unnoticed.
                default: throw new JavaException("no method " + method);
            }
        }
    }

    /// <summary>
    /// Code 0 delivers the value read for userState, and code 5 delivers null. When the API is
    /// unsupported the callback is not called at all, so the variable keeps its starting text
    /// "never".
    /// </summary>
    [Theory]
    [InlineData(true, 0, "value of userState")]
    [InlineData(true, 5, null)]
    [InlineData(false, 0, "never")]
    public void The_game_box_state_comes_through_the_listener(bool supported, int code, string? expected)
    {
        using var host = new HeadlessHost();
        var rt = new SpecialRuntime { supported = supported, code = code };
        JavaInterop.runtime = rt;
        string? answer = "never";
        QenSpecial_VeskDorn.GetUserState(a => answer = a);
        Assert.Equal(expected, answer);
        QenSpecial_VeskDorn.Perform("forum");
        // Perform is still sent after a state call that failed with code 5; only missing support
        // leaves the list empty.
        Assert.Equal(supported ? new[] { "VeskDorn_getUserState ", "VeskDorn_perform {\"key\":\"forum\"}" } : Array.Empty<string>(), rt.invoked);
    }
}

/*
 * Plays the native side against a NativeProxy and checks which callback gets each message. Bound
 * supplies a proxy whose unclaimed native messages land in _raw, while callbacks built by Record
 * write to _got, so comparing the two lists shows the path a message took. Confirm answers are
 * matched by box number and native calls by key, and a match uses up its callback. Later tests
 * repeat this with Lua callbacks whose environment has been disposed, and the last ones cover the
 * WXSDKHelper stubs.
 */
using Engine.Core;
using Engine.Lua;
using Plugins;
using Plugins.SDK;
using Plugins.Utils;
using YarvSDK;

namespace Game.Tests.SdkBridge;

/// <summary>The native proxy's numbered and keyed callbacks, its messages from the activity, and the platform stubs.</summary>
public sealed class NativeProxyTests : SdkTestBase
{
    private readonly List<(int code, string? msg, string? data)> _got = new();
    private readonly List<string> _raw = new();

    /// <summary>
    /// The tag goes in front of the message to show which callback ran. Joining treats null as
    /// empty, so a null message and an empty one look the same in _got.
    /// </summary>
    private SDKCallback Record(string tag) => (code, msg, data) => _got.Add((code, tag + msg, data));

    private NativeProxy Bound()
    {
        var proxy = Proxy();
        proxy.SetOnNativeCallback(_raw.Add);
        return proxy;
    }

    [Fact]
    public void Confirm_boxes_are_numbered_and_each_answer_runs_its_callback_once_in_any_order()
    {
        // Each box takes the next number as its id, even the second one, which has no callback.
        // The answers then arrive in the order 3, 1, 1, 2.
        var proxy = Bound();
        proxy.ShowConfirm("t1", "c1", "ok", "no", Record("a"));
        proxy.ShowConfirm("t2", null, null, null, null);
        proxy.ShowConfirm("t3", "c3", "ok", "no", Record("c"));
        Assert.Equal(["1", "2", "3"], activity.Calls.Where(c => c.method == "showConfirm").Select(c => c.args[4]));
        Assert.Contains("ShowConfirm, t1, c1, ok, no, 1", Lines(LogKind.Log));
        // Code "2" is not a known confirm code and is read as -1. Keyed answers differ here, as
        // they read the same code as 1.
        Messaging.Post("NativeProxy", "HandleShowConfirm", "{\"code\":\"2\",\"id\":\"3\"}");
        engine.StepFrames(1);
        proxy.HandleShowConfirm("{\"code\":\"-2\",\"id\":\"1\"}");
        // Box 1 was answered on the line before, so this second answer finds nothing and is
        // dropped without reaching the raw handler.
        proxy.HandleShowConfirm("{\"code\":\"1\",\"id\":\"1\"}");
        proxy.HandleShowConfirm("{\"code\":\"1\",\"id\":\"2\"}");
        Assert.Equal([(-1, "c", ""), (-2, "a", "")], _got);
        Assert.Equal(0, proxy.PendingConfirmCount);
        Assert.Empty(_raw);
    }

    /// <summary>
    /// Box 1 is pending in each case, but none of these texts yields a string id: a numeric id, no
    /// id, broken JSON, an array, a repeated id, and an escape for half a surrogate pair, which
    /// cannot become a valid string. The callback must stay pending and no error may be logged.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":1,\"id\":1}")]
    [InlineData("{\"code\":\"1\"}")]
    [InlineData("{bad")]
    [InlineData("[\"1\"]")]
    [InlineData("{\"id\":\"1\",\"id\":\"1\",\"code\":1}")]
    [InlineData("{\"id\":\"\\ud800\",\"code\":1}")]
    public void A_confirm_answer_without_a_string_id_finds_no_callback_and_keeps_it(string answer)
    {
        var proxy = Bound();
        proxy.ShowConfirm("t", "c", "ok", "no", Record(""));
        proxy.HandleShowConfirm(answer);
        Assert.Empty(_got);
        Assert.Equal(1, proxy.PendingConfirmCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_empty_confirm_answer_is_an_error_line()
    {
        Bound().HandleShowConfirm("");
        Assert.Equal(["NativeProxy.HandleShowConfirm empty data."], Errors);
    }

    /// <summary>
    /// The codes 1, -1 and -2 pass through unchanged, while an unknown code or a missing one counts
    /// as success, which is 1.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("-1", -1)]
    [InlineData("-2", -2)]
    [InlineData("2", 1)]
    [InlineData(null, 1)]
    public void Keyed_answers_map_their_code_and_run_once(string? code, int expected)
    {
        var proxy = Bound();
        proxy.SetCallback("K", Record(""));
        var codeMember = code == null ? "" : ",\"_code_\":\"" + code + "\"";
        var text = "{\"_key_\":\"K\"" + codeMember + ",\"_dataStr_\":\"d\"}";
        // The first message uses up the callback for "K". The identical second one finds no
        // callback and goes to the raw handler, so each list ends with one entry.
        proxy.HandleNativeCall(text);
        proxy.HandleNativeCall(text);
        Assert.Equal([(expected, "", "d")], _got);
        Assert.Equal([text], _raw);
        Assert.Contains("NativeProxy.HandleNativeCall, " + text, Lines(LogKind.Log));
    }

    /// <summary>
    /// Empty text, plain text, JSON without a key, an unregistered key and a key that is not a
    /// string all go to the raw handler exactly as received, and the callback for "K" stays
    /// registered.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("{\"a\":\"b\"}")]
    [InlineData("{\"_key_\":\"other\",\"_code_\":\"1\"}")]
    [InlineData("{\"_key_\":5}")]
    public void Unkeyed_or_unmatched_native_messages_reach_the_raw_handler_unchanged(string text)
    {
        var proxy = Bound();
        proxy.SetCallback("K", Record(""));
        proxy.HandleNativeCall(text);
        Assert.Equal([text], _raw);
        Assert.Empty(_got);
        Assert.Equal(1, proxy.PendingCallbackCount);
    }

    [Fact]
    public void A_keyed_callback_may_register_its_key_again_from_inside_itself()
    {
        var proxy = Bound();
        SDKCallback again = null!;
        // This works because the proxy removes the entry before it runs the callback. If it
        // removed the entry afterwards, the new registration would be lost and the second message
        // would end up in _raw.
        again = (code, _, data) =>
        {
            _got.Add((code, "", data));
            proxy.SetCallback("K", again);
        };
        proxy.SetCallback("K", again);
        proxy.HandleNativeCall("{\"_key_\":\"K\",\"_dataStr_\":\"1\"}");
        proxy.HandleNativeCall("{\"_key_\":\"K\",\"_dataStr_\":\"2\"}");
        Assert.Equal([(1, "", "1"), (1, "", "2")], _got);
        Assert.Empty(_raw);
    }

    [Fact]
    public void Native_messages_without_a_raw_handler_are_dropped_quietly()
    {
        // Proxy is used instead of Bound so that no raw handler is set.
        Proxy().HandleNativeCall("{\"x\":\"y\"}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_script_host_installs_itself_as_the_raw_handler_when_the_proxy_exists()
    {
        Proxy();
        var mgr = LuaHost.LuaScriptMgr.Instance;
        try
        {
            // Init has to follow the creation of the proxy, since it attaches the script manager
            // to the proxy as raw handler. The Lua function then stores the text in a global that
            // the test reads back.
            mgr.Init(null);
            mgr.DoString("NativeInterface = { HandleNativeCall = function(t) got = t end }");
            NativeProxy.Instance!.HandleNativeCall("{\"raw\":\"1\"}");
            Assert.Equal("{\"raw\":\"1\"}", mgr.DoString("return got")![0]);
        }
        finally
        {
            // The manager and the loader are shared by the whole process, so they are released
            // even when an assertion fails.
            LuaHost.LuaScriptMgr.Release();
            LuaHost.LuaLoader.Release();
        }
    }

    /// <summary>
    /// Each row holds an input and the fields it should post, or null where a warning is expected.
    /// Parts after the fourth are dropped, so "a^b" at the end sends "a". The user id and the
    /// message may be empty, but the first and third parts must be integers and all four parts must
    /// be present.
    /// </summary>
    public static TheoryData<string?, string?> ApmMessages => new()
    {
        { "3^u1^9801^boom", "3|u1|9801|boom" },
        { "3^u1^9801^a^b", "3|u1|9801|a" },
        { "0^^1^", "0||1|" },
        { "3^u1^9801", null },
        { "x^u1^1^m", null },
        { "3^u1^y^m", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(ApmMessages))]
    public void CallApmSystem_sends_four_caret_separated_parts_or_warns(string? str, string? sent)
    {
        var posts = new List<string>();
        ApmSystem.oneWayPost = (_, fields) =>
        {
            var f = fields.ToDictionary(p => p.Key, p => p.Value);
            posts.Add(string.Join("|", f["server_id"], f["uid"], f["code"], f["code_msg"]));
        };
        Bound().CallApmSystem(str);
        Assert.Equal(sent == null ? [] : [sent], posts);
        // The warning must appear exactly when nothing is posted. A null input adds nothing to the
        // text, so its warning starts with "str() error(".
        Assert.Equal(sent == null,
            Lines(LogKind.Warning).Any(l => l.StartsWith("Java Call NativeProxy.CallApmSystem failed. str(" + str + ") error(", StringComparison.Ordinal)));
    }

    [Fact]
    public void Screen_changes_apply_two_integers_and_leave_the_resolution_alone_otherwise()
    {
        var proxy = Bound();
        ScreenHelper.Init(false);
        try
        {
            // One number, letters, three numbers, empty text and a zero size are all ignored, so
            // the helper still reports the size of Screen.
            foreach (var bad in new[] { "1080", "a,b", "1080,1920,3", "", "0,0" }) proxy.NativeOnScreenChanged(bad);
            var before = (ScreenHelper.PhysicalWidth, ScreenHelper.PhysicalHeight);
            Assert.Equal((Screen.width, Screen.height), before);
            proxy.NativeOnScreenChanged("1000,1900");
            Assert.Equal((1000, 1900), (ScreenHelper.PhysicalWidth, ScreenHelper.PhysicalHeight));
        }
        finally
        {
            ScreenHelper.Release();
        }
    }

    [Fact]
    public void Json_calls_default_to_an_empty_object_and_answer_empty_without_an_activity()
    {
        var proxy = Bound();
        // An empty JSON text and a null bag are both sent as "{}", so the activity receives a JSON
        // object in either case.
        proxy.CallByJson("f", "");
        proxy.CallByData("g", null);
        var bag = new SDKData();
        bag.Set("data", "x");
        proxy.CallByData("h", bag);
        Assert.Equal([["f", "{}"], ["g", "{}"], ["h", "{\"data\":\"x\"}"]],
            activity.Calls.Where(c => c.method == "callByJson").Select(c => c.args));
        Assert.Contains("NativeProxy.CallByJson f, {}", Lines(LogKind.Log));

        // The static state, the scene object and the activity are all cleared so that Proxy builds
        // a new proxy with no activity behind it. The text calls then answer an empty string,
        // while CallByData answers null.
        NativeProxy.ResetForTests();
        EngineObject.DestroyNow(SceneObject.Find("NativeProxy"));
        NativeBridge.currentActivity = null;
        var bare = Proxy();
        Assert.Equal("", bare.Call("f", []));
        Assert.Equal("", bare.CallByJson("f", "{}"));
        Assert.Null(bare.CallByData("f", bag));
        Assert.Contains(Errors, e => e.StartsWith("NativeProxy init AndroidJavaClass failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Init_runs_once_per_process_and_the_callback_tables_survive_a_second_call()
    {
        var proxy = Bound();
        var go = SceneObject.Find("NativeProxy")!;
        Assert.True(go.scene.isPersistent);
        proxy.SetCallback("K", Record(""));
        // A second Init must neither replace the proxy nor register the callback object again. The
        // callback for "K" set before it still runs afterwards.
        NativeProxy.Init();
        Assert.Same(proxy, NativeProxy.Instance);
        Assert.Single(activity.Calls, c => c.method == "setDefaultCallbackGameObj" && (string)c.args[0] == "NativeProxy");
        proxy.HandleNativeCall("{\"_key_\":\"K\"}");
        Assert.Single(_got);
    }

    [Fact]
    public void A_throwing_activity_is_an_error_line_and_no_exception()
    {
        // The throwing activity is set before the proxy is created, so the activity call made
        // during Init fails as well, and that must not throw either.
        NativeBridge.currentActivity = new ThrowingActivity();
        var proxy = Proxy();
        Assert.Equal("", proxy.CallByJson("f", "{}"));
        Assert.Null(proxy.CallByData("f", null));
        proxy.ShowConfirm("t", "c", "ok", "no", null);
        Assert.Contains(Errors, e => e.StartsWith("NativeProxy call showConfirm failed: ", StringComparison.Ordinal));
    }

    private sealed class ThrowingActivity : INativeActivity
    {
        public string Call(string method, params object[] args) => throw new InvalidOperationException("activity gone");
    }

    [Fact]
    public void Small_native_services_set_the_download_flag_and_pass_readiness_on()
    {
        var proxy = Bound();
        // "1" turns the flag on and other text turns it off, which is why "true" ends up as false.
        proxy.HandleChangeIsDowningApk("1");
        Assert.True(NativeProxy.IsDownloadingApk);
        proxy.HandleChangeIsDowningApk("true");
        Assert.False(NativeProxy.IsDownloadingApk);
        proxy.callback_checkAppReady("anything");
        Assert.Contains("[NativeProxy] callback_checkAppReady", Lines(LogKind.Log));
    }

    // ---- callbacks of a released script environment ----

    private static SDKCallback ScriptCallback(Engine.Lua.LuaHost host)
    {
        // The adapters are registered before LuaDelegates is asked to wrap a Lua function as an
        // SDKCallback. The Lua function appends each code to the global table got, so the length
        // of that table counts the calls.
        SdkCallbacks.RegisterScriptAdapters();
        host.DoString("got = {} function cb(code, msg, data) got[#got + 1] = code end");
        return LuaDelegates.Create<SDKCallback>(host.GetFunction("cb")!)!;
    }

    [Fact]
    public void Native_answers_for_a_released_script_environment_are_dropped_with_a_warning()
    {
        var proxy = Bound();
        var host = Engine.Lua.LuaHost.Create();
        var cb = ScriptCallback(host);
        proxy.ShowConfirm("t", "c", "ok", "no", cb);
        proxy.SetCallback("K", cb);
        // While the host is alive the keyed callback runs once and is used up, so it has to be
        // registered again before the host is disposed.
        proxy.HandleNativeCall("{\"_key_\":\"K\"}");
        Assert.Equal(1L, host.DoString("return #got")[0]);
        proxy.SetCallback("K", cb);
        host.Dispose();
        // Both answers now find a callback whose host is gone. Each one must remove its entry and
        // log one warning, which makes two warnings and no error.
        proxy.HandleShowConfirm("{\"code\":\"1\",\"id\":\"1\"}");
        proxy.HandleNativeCall("{\"_key_\":\"K\"}");
        Assert.Equal(0, proxy.PendingConfirmCount + proxy.PendingCallbackCount);
        Assert.Equal(2, Lines(LogKind.Warning).Count(l => l.Contains("script environment was released", StringComparison.Ordinal)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_kept_sdk_listener_of_a_released_environment_is_removed_at_its_next_answer()
    {
        MarkSdkReady();
        var host = Engine.Lua.LuaHost.Create();
        var cb = ScriptCallback(host);
        var invoker = YarvSDKApi<YarvSDKClient>.invoker;
        // This callback is a listener and stays registered after an answer, unlike the proxy's
        // callbacks, which are used up. The pending count is read after registration and so
        // includes it.
        SDKHelper.Instance.Invoke("yarv:setCallbackLoginState", null, cb);
        var pending = invoker.pendingCount;
        SDKHelper.Instance.Invoke("yarv:login", null, null);
        Assert.Equal(1L, host.DoString("return got[1]")[0]);
        host.Dispose();
        // The logout answer reaches the listener after its host is gone, which removes it and logs
        // one warning. The second logout then has to pass without an error.
        SDKHelper.Instance.Invoke("yarv:logout", null, null);
        Assert.Equal(pending - 1, invoker.pendingCount);
        Assert.Single(Lines(LogKind.Warning), l => l.Contains("setCallbackLoginState", StringComparison.Ordinal));
        SDKHelper.Instance.Invoke("yarv:logout", null, null);
        Assert.Empty(Errors);
    }

    // ---- mini-game platform stubs ----

    [Fact]
    public void Pause_and_focus_lists_stay_consistent_under_concurrent_updates()
    {
        const int perThread = 500;
        // Each lambda captures i, which makes every delegate a separate object. Without the
        // capture they would all be one cached delegate, and the distinct count would be 1 instead
        // of 2000.
        var actions = Enumerable.Range(0, 4 * perThread).Select(i => (Action<bool>)(_ => GC.KeepAlive(i))).ToArray();
        void Each(Action<Action<bool>> op) => Parallel.For(0, 4, t =>
        {
            // Each worker handles its own block of 500, so worker 2 takes indexes 1000 to 1499 and
            // no action is added twice.
            for (var i = 0; i < perThread; i++) op(actions[t * perThread + i]);
        });
        Each(WXSDKHelper.AddOnApplicationPause);
        Each(WXSDKHelper.AddOnApplicationFocus);
        Assert.Equal(actions.Length, WXSDKHelper.OnApplicationPauseListeners.Distinct().Count());
        Each(WXSDKHelper.RemoveOnApplicationPause);
        Assert.Empty(WXSDKHelper.OnApplicationPauseListeners);
        // Emptying the pause list must leave all 2000 focus listeners in place, which shows that
        // the two lists are separate.
        Assert.Equal(actions.Length, WXSDKHelper.OnApplicationFocusListeners.Count);
    }

    [Fact]
    public void Platform_stubs_answer_their_fixed_values()
    {
        var called = false;
        WXSDKHelper.CheckAuth("scope", _ => called = true);
        WXSDKHelper.GetSetting(true, (_, _) => called = true);
        WXSDKHelper.ShareAppMessage("{}", (_, _, _) => called = true);
        Assert.False(called);
        Assert.Equal(("", null, 0, -1, false, "develop"),
            (WXSDKHelper.GetAppId(), WXSDKHelper.GetSystemInfoSync(), WXSDKHelper.GetSDKVersion(), WXSDKHelper.GetDeviceBenchmarkLevel(),
                WXSDKHelper.CanIUse("x"), WXSDKHelper.GetEnvVersion()));
        Assert.Null(WXSDKHelper.GetLastOnShowJson());
        Assert.Equal(DeviceInfo.systemMemorySizeMB, WXSDKHelper.GetDeviceMemorySize());
        // The two lambdas are different delegates, so removing the second could not undo adding
        // the first. The null below therefore shows that adding stores nothing.
        WXSDKHelper.AddMemoryWarningCallback(() => { });
        WXSDKHelper.RemoveMemoryWarningCallback(() => { });
        Assert.Null(WXSDKHelper.OnMemoryWarning);
    }

    [Fact]
    public void CleanAllFileCache_erases_the_stored_settings_and_never_calls_back()
    {
        var dir = Directory.CreateTempSubdirectory("sdk-prefs").FullName;
        // The store is opened in a new temporary directory so that erasing it does not touch other
        // settings.
        SettingsStore.Open(dir);
        try
        {
            PlayerPrefs.SetString("myyarv_uid", "u1");
            var called = false;
            WXSDKHelper.CleanAllFileCache(_ => called = true);
            Assert.Equal("", PlayerPrefs.GetString("myyarv_uid", ""));
            Assert.False(called);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

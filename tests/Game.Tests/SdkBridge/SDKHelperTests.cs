/*
 * Tests SDKHelper, which sends names starting with "yarv:" to the SDK, handles some operations
 * locally and passes others to the native activity through the proxy. The later tests follow
 * AppSdkInitHelper: it asks the activity whether the app is ready, runs the update check, and then
 * marks the SDK ready, exits, or asks the user. The base class supplies the engine, a recording
 * activity and the log lines. Answers posted by the activity need engine steps to arrive.
 */
using Engine.Core;
using Plugins;
using Plugins.Base;
using Plugins.SDK;
using Plugins.Utils;

namespace Game.Tests.SdkBridge;

/// <summary>The facade's routing, its local operations and the app readiness / update check.</summary>
public sealed class SDKHelperTests : SdkTestBase
{
    private readonly List<(int code, string? msg, string? data)> _got = new();

    private void Got(int code, string? msg, string? data) => _got.Add((code, msg, data));

    /// <summary>
    /// A "yarv:" name needs the SDK to be ready; otherwise the call answers null and logs a
    /// warning. An empty name after the prefix, an unknown local name, empty text and null all
    /// answer null without running the callback.
    /// </summary>
    [Theory]
    [InlineData("yarv:getDeviceInfo", false, null)]
    [InlineData("yarv:getDeviceInfo", true, "PC_1234888")]
    [InlineData("yarv:", true, null)]
    [InlineData("noSuchLocalOp", true, null)]
    [InlineData("", true, null)]
    [InlineData(null, true, null)]
    public void Invoke_routes_yarv_names_to_the_ready_sdk_and_answers_null_otherwise(string? name, bool ready, string? answerContains)
    {
        if (ready) MarkSdkReady();
        var answer = SDKHelper.Instance.Invoke(name, null, Got);
        if (answerContains == null) Assert.Null(answer);
        else Assert.Contains(answerContains, answer);
        Assert.Empty(_got);
        // Comparing two conditions checks both directions: the warning appears in the not-ready
        // case and is absent from the others. The SDK call count is tested the same way.
        Assert.Equal(name == "yarv:getDeviceInfo" && !ready,
            Lines(LogKind.Warning).Contains("[SDKHelper] Try to invoke YarvSDK getDeviceInfo, but not inited."));
        Assert.Equal(name == "yarv:getDeviceInfo" && ready, SdkCallsTo("getDeviceInfo") == 1);
    }

    [Fact]
    public void Yarv_calls_pass_the_bag_as_sdk_members_and_deliver_the_callback_unchanged()
    {
        MarkSdkReady();
        var bag = new SDKData();
        // The code put in the bag comes back through the callback as both the number 8 and the
        // message "8".
        bag.Set("code", "8");
        var nested = new SDKData();
        nested.Set("k", "v");
        bag.SetObject("ext", nested);
        SDKHelper.Instance.Invoke("yarv:checkUpdate", bag, Got);
        Assert.Equal([(8, "8", null)], _got);
        var sent = sdkCalls.Single(c => c.api == "checkUpdate").param!;
        Assert.Equal("v", Assert.IsType<YarvSDK.YarvParam>(sent.getObj("ext")).get("k"));
        Assert.Contains("[SDKHelper] call YarvSDK checkUpdate", Lines(LogKind.Log));
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.456 gives 45.6 and so "45". Zero and below read as
    /// "100", and 1.5 is capped at "100".
    /// </summary>
    [Theory]
    [InlineData(-1f, "100")]
    [InlineData(0f, "100")]
    [InlineData(0.456f, "45")]
    [InlineData(1f, "100")]
    [InlineData(1.5f, "100")]
    public void Battery_level_is_whole_percent_with_unknown_and_empty_read_as_full(float level, string expected)
    {
        var saved = DeviceInfo.batteryLevel;
        DeviceInfo.batteryLevel = level;
        try
        {
            Assert.Null(SDKHelper.Instance.Invoke(SDKHelper.FUNC_getBatteryLevel, null, Got));
            Assert.Equal([(1, "", expected)], _got);
            // A null callback must be accepted as well.
            Assert.Null(SDKHelper.Instance.Invoke(SDKHelper.FUNC_getBatteryLevel, null, null));
        }
        finally
        {
            DeviceInfo.batteryLevel = saved;
        }
    }

    [Fact]
    public void Value_store_follows_the_bag_rules_and_release_forgets_it()
    {
        var sdk = SDKHelper.Instance;
        sdk.SetValue("a", "1");
        sdk.SetValue(null, "x");
        sdk.SetValue("a", null);
        Assert.Null(sdk.GetValue("a"));
        // The ready value is compared with case, so "TRUE" does not count.
        sdk.SetValue(SDKHelper.KEY_YARV_INITED, "TRUE");
        Assert.False(sdk.IsYarvInited());
        MarkSdkReady();
        Assert.True(sdk.IsYarvInited());
        SDKHelper.Release();
        // Release drops the shared instance, and the next access creates a new one with no stored
        // values.
        Assert.NotSame(sdk, SDKHelper.Instance);
        Assert.False(SDKHelper.Instance.IsYarvInited());
    }

    [Fact]
    public void InitYarvSDK_never_calls_back_and_a_null_bag_is_a_critical_line()
    {
        var lines = new List<string>();
        var savedLevels = BaseLogger.currentLogLevels;
        // The log levels are static, so they are opened up for this test and put back in the
        // finally block.
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        BaseLogger.LogMsgCallback listener = (msg, _) => lines.Add(msg);
        BaseLogger.RegisterLogMsgCallback(listener);
        try
        {
            // Two of these three calls pass a null bag, yet between them they must log a single
            // critical line.
            SDKHelper.Instance.InitYarvSDK(null, Got);
            SDKHelper.Instance.InitYarvSDK(new SDKData(), Got);
            SDKHelper.Instance.InitYarvSDK(null, Got);
        }
        finally
        {
            BaseLogger.UnRegisterLogMsgCallback(listener);
            BaseLogger.currentLogLevels = savedLevels;
        }
        Assert.Empty(_got);
        Assert.Single(lines, l => l.Contains("[CRITICAL] [SDKHelper] Init YarvSDK with null param", StringComparison.Ordinal));
    }

    [Fact]
    public void Clipboard_round_trip_through_the_desktop_activity_arrives_on_a_later_frame()
    {
        // The desktop activity has to be in place before the proxy is created, since the proxy
        // registers itself with the current activity.
        NativeBridge.currentActivity = new DesktopActivity();
        Proxy();
        SDKHelper.Instance.SetClipboardData("copied 中");
        SDKHelper.Instance.GetClipboardData(Got);
        Assert.Empty(_got);
        engine.StepFrames(2);
        Assert.Equal([(1, "", "copied 中")], _got);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Local_operations_reach_the_activity_the_screen_and_the_soft_restart()
    {
        Proxy();
        var bag = new SDKData();
        // The bag has no button texts, and these reach the activity as empty strings. The box id
        // is "1", and the call sits at index 1 because the proxy's own registration comes first.
        bag.Set("title", "t");
        bag.Set("content", "c");
        SDKHelper.Instance.ShowConfirm(bag, Got);
        SDKHelper.Exit();
        // "answer:x" is the fake activity's return value, handed back unchanged.
        Assert.Equal("answer:x", SDKHelper.Instance.CallNative("x", ["a"]));
        Assert.Equal(["setDefaultCallbackGameObj", "showConfirm", "exit", "x"], activity.Methods());
        Assert.Equal(["t", "c", "", "", "1"], activity.Calls[1].args);
        // The fraction is cut off, so 30.7 becomes 30.
        SDKHelper.SetTargetFps(30.7f);
        Assert.Equal(30, App.targetFrameRate);
        SDKHelper.Restart();
        Assert.NotNull(mono.GetComponent<ResetToScene>());
    }

    [Fact]
    public void Without_a_proxy_native_operations_answer_null_and_do_nothing()
    {
        var sdk = SDKHelper.Instance;
        Assert.Null(sdk.CallNative("x", null));
        Assert.Null(sdk.CallNativeByJson("x", "{}"));
        Assert.Null(sdk.CallNativeByData("x", new SDKData()));
        sdk.GetClipboardData(Got);
        SDKHelper.Exit();
        Assert.Empty(activity.Calls);
    }

    [Fact]
    public void Bag_entries_copy_into_json_as_integers_or_parsed_json_and_bad_json_is_a_warning()
    {
        var bag = new SDKData();
        bag.Set("n", "42");
        bag.Set("bad", "4x");
        bag.Set("obj", "{\"a\":[1,2]}");
        bag.Set("broken", "{oops");
        bag.Set("empty", "");
        var json = new System.Text.Json.Nodes.JsonObject();
        // Text that is not an integer is written as 0, so "4x" gives 0, while an empty or missing
        // entry adds no member at all.
        foreach (var key in new[] { "n", "bad", "empty", "missing" }) SDKHelper.AddIntValueToJsonData(bag, json, key);
        // Valid text is added as parsed JSON. Broken text adds no member and logs a warning, and
        // empty text is skipped without one.
        foreach (var key in new[] { "obj", "broken", "empty" }) SDKHelper.AddJsonDataToJsonData(bag, json, key);
        Assert.Equal("{\"n\":42,\"bad\":0,\"obj\":{\"a\":[1,2]}}", json.ToJsonString());
        Assert.Single(Lines(LogKind.Warning), l => l.StartsWith("wrong field $broken: {oops\n", StringComparison.Ordinal));
    }

    // ---- readiness and the app-update check ----

    private AppSdkInitHelper StartReadiness()
    {
        // The proxy has to exist first, because the readiness question and its answer both pass
        // through it.
        Proxy();
        AppSdkInitHelper.Init();
        return Assert.IsType<AppSdkInitHelper>(AppSdkInitHelper.Instance);
    }

    [Fact]
    public void Desktop_start_goes_through_readiness_and_the_update_check_without_an_error_line()
    {
        NativeBridge.currentActivity = new DesktopActivity();
        mono.AddComponent<YarvSDK.YarvCrashCatchInit>();
        StartReadiness();
        Assert.False(SDKHelper.Instance.IsYarvInited());
        // Readiness and the update check are answered over several frames, so the test steps until
        // the flag is set, for at most 10 frames.
        engine.StepUntil(() => SDKHelper.Instance.IsYarvInited(), 10);
        Assert.True(SDKHelper.Instance.IsYarvInited());
        Assert.True(AppSdkInitHelper.s_CheckUpdateCalled);
        // The helper releases itself once the check is done.
        Assert.Null(AppSdkInitHelper.Instance);
        var info = Lines(LogKind.Log).ToList();
        Assert.Contains("AppSDKHelper Awake", info);
        Assert.Contains("[AppSdkInitHelper] begin checkUpdate", info);
        Assert.Contains("[Driver] checkUpdate result: 1, no update", info);
        Assert.Contains("AppSDKHelper Release", info);
        Assert.Empty(Errors);
        Assert.Empty(Lines(LogKind.Warning));
        Assert.Equal(0, SdkCallsTo("reportException"));
    }

    /// <summary>
    /// Codes 1 and 7 let the app go on, and 8 exits. Codes 3 and -6 do neither, so the SDK stays
    /// not ready, but the helper is released in all five cases.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(7, true, false)]
    [InlineData(8, false, true)]
    [InlineData(3, false, false)]
    [InlineData(-6, false, false)]
    public void Update_result_codes_pass_exit_or_leave_it_to_the_native_side(int code, bool ready, bool exits)
    {
        var helper = StartReadiness();
        // The result is passed in directly and no frame is stepped, so the posted readiness answer
        // has not arrived yet.
        helper.OnCheckUpdateResult(code, "m", null);
        Assert.Equal(ready, SDKHelper.Instance.IsYarvInited());
        Assert.Equal(exits, activity.Methods().Contains("exit"));
        Assert.Null(AppSdkInitHelper.Instance);
        Assert.True(AppSdkInitHelper.s_CheckUpdateCalled);
    }

    /// <summary>
    /// Answer "1" means retry and leads to a second check. Both "-1" and "-2" lead to exit and
    /// leave the SDK not ready.
    /// </summary>
    [Theory]
    [InlineData("1", 2, false)]
    [InlineData("-1", 1, true)]
    [InlineData("-2", 1, true)]
    public void A_failed_check_asks_retry_or_exit_in_a_confirm_box(string answer, int checks, bool exits)
    {
        activity.ConfirmAnswer = answer;
        var helper = StartReadiness();
        helper.OnCheckUpdateResult(-1, "fail", null);
        var box = activity.Calls.Single(c => c.method == "showConfirm").args;
        Assert.Equal(["提示", "检测版本失败，请重试或检查网络状态。", "重试", "退出"], box.Take(4));
        var before = SdkCallsTo("checkUpdate");
        engine.StepFrames(2);
        // The added 1 stands for the failed check, which was passed in by hand and so was never
        // counted. A retry makes one real call, giving 2, and an exit makes none, giving 1.
        Assert.Equal(checks, SdkCallsTo("checkUpdate") - before + 1);
        Assert.Equal(exits, activity.Methods().Contains("exit"));
        Assert.Equal(!exits, SDKHelper.Instance.IsYarvInited());
    }

    [Fact]
    public void A_later_start_only_marks_the_sdk_ready_and_a_second_init_releases_the_first()
    {
        // With the flag already set, the helper asks for readiness but skips the update check.
        // Turning off the ready answer keeps the first helper waiting.
        AppSdkInitHelper.s_CheckUpdateCalled = true;
        activity.AnswerReady = false;
        var first = StartReadiness();
        // Init while a helper is waiting releases that helper and does not start another. It takes
        // a third Init to create a new one, which is why three calls ask for readiness only twice.
        AppSdkInitHelper.Init();
        Assert.Null(AppSdkInitHelper.Instance);
        engine.StepFrames(1);
        Assert.False(EngineObject.IsAlive(first));
        activity.AnswerReady = true;
        AppSdkInitHelper.Init();
        Assert.NotNull(AppSdkInitHelper.Instance);
        engine.StepFrames(2);
        Assert.True(SDKHelper.Instance.IsYarvInited());
        Assert.Equal(0, SdkCallsTo("checkUpdate"));
        Assert.Equal(2, activity.Methods().Count(m => m == "checkAppReady"));
    }

    [Fact]
    public void Without_MonoObject_there_is_no_readiness_check()
    {
        // The helper needs this object, so Init without it creates nothing and asks the activity
        // nothing.
        EngineObject.DestroyNow(mono);
        Proxy();
        AppSdkInitHelper.Init();
        engine.StepFrames(2);
        Assert.Null(AppSdkInitHelper.Instance);
        Assert.DoesNotContain("checkAppReady", activity.Methods());
        Assert.False(SDKHelper.Instance.IsYarvInited());
    }
}

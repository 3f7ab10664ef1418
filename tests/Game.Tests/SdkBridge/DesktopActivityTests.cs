/*
 * Runs the desktop activity against a headless engine and checks when its answers arrive and in
 * what form. Calls go in through NativeBridge.currentActivity or the activity itself. Answers come
 * back as messages to methods of a Receiver on the scene object "NativeProxy", whose private
 * handlers pass them on to its got list. A call only queues its answer, so the tests step the
 * engine before they expect anything in that list. Caller makes a call from within a frame, and
 * ScriptedModal plays the user at the confirm box.
 */
using Engine.Core;
using Plugins.SDK;

namespace Game.Tests.SdkBridge;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that because they
/// change static state such as NativeBridge.currentActivity, App.quitRequested and the clipboard.
/// </summary>
[Collection("Engine")]
public sealed class DesktopActivityTests : IDisposable
{
    private readonly Engine.Core.Engine engine;
    private readonly DesktopActivity _activity = new();
    private readonly Receiver _proxy;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own engine, receiver
    /// and activity. The engine has to exist before the scene object is made.
    /// </summary>
    public DesktopActivityTests()
    {
        EngineLog.consoleEnabled = false;
        engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        _proxy = new SceneObject("NativeProxy").AddComponent<Receiver>();
        NativeBridge.currentActivity = _activity;
    }

    public void Dispose()
    {
        NativeBridge.currentActivity = null;
        engine.Dispose();
    }

    /// <summary>Records the answers; optionally calls the activity again from inside one.</summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        public Action<string>? onAnswer;

        /// <summary>
        /// The answer is recorded before onAnswer runs, so a call made from inside the handler
        /// cannot change the order in got.
        /// </summary>
        private void Note(string what)
        {
            got.Add(what);
            onAnswer?.Invoke(what);
        }

        private void HandleShowConfirm(string json) => Note("HandleShowConfirm " + json);
        private void HandleNativeCall(string json) => Note("HandleNativeCall " + json);
        private void callback_checkAppReady(string arg) => Note("callback_checkAppReady " + arg);
    }

    /// <summary>Calls the activity from Update on one chosen frame.</summary>
    public sealed class Caller : Behaviour
    {
        public Action? call;

        /// <summary>
        /// The action runs once: the field is cleared after the call, so later frames do nothing.
        /// </summary>
        protected override void Update()
        {
            call?.Invoke();
            call = null;
        }
    }

    private sealed class ScriptedModal(bool confirm) : IModalDialog
    {
        public string? shown;

        public void ShowConfirm(string title, string content, string ok, string cancel, Action<bool> answer)
        {
            shown = $"{title}|{content}|{ok}|{cancel}";
            answer(confirm);
        }
    }

    /// <summary>
    /// Each row holds a method, its arguments and the text Receiver should record. The numeric id 7
    /// comes back as the string "7", and checkAppReady sends an empty argument, which leaves the
    /// trailing space.
    /// </summary>
    public static TheoryData<string, object[], string> Answers() => new()
    {
        { "checkAppReady", ["callback_checkAppReady"], "callback_checkAppReady " },
        { "showConfirm", ["t", "c", "OK", "Cancel", 7], """HandleShowConfirm {"code":"1","id":"7"}""" },
        {
            "callByJson", ["UtilsManager.getTextFromClipboard", "{}"],
            """HandleNativeCall {"_key_":"NativeDefine.EVENT_UTILS_MANAGER_GET_TEXT_FROM_CLIPBOARD","_code_":"1","_msg_":"","_dataStr_":"clip \"text\" 中"}"""
        },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_to_a_call_made_in_Update_arrives_on_the_next_frame(string method, object[] args, string expected)
    {
        // The quotes and the Chinese character must match the clipboard row in Answers: the quotes
        // come back escaped, the character as it is.
        DeviceInfo.clipboard.SetText("clip \"text\" 中");
        var caller = new SceneObject("caller").AddComponent<Caller>();
        var returned = "unset";
        var seenInsideCall = -1;
        caller.call = () =>
        {
            returned = NativeBridge.currentActivity!.Call(method, args);
            seenInsideCall = _proxy.got.Count;
        };

        // The first step runs Update, which makes the call. The answer must not show up inside the
        // call, nor later in that same frame; the second step delivers it.
        engine.Step();
        Assert.Equal("", returned);
        Assert.Equal(0, seenInsideCall);
        Assert.Empty(_proxy.got);

        engine.Step();
        Assert.Equal([expected], _proxy.got);
    }

    [Fact]
    public void A_call_made_while_an_answer_is_delivered_is_answered_a_frame_later()
    {
        var caller = new SceneObject("caller").AddComponent<Caller>();
        caller.call = () => _activity.Call("checkAppReady", "callback_checkAppReady");
        _proxy.onAnswer = what =>
        {
            if (what.StartsWith("callback_checkAppReady")) _activity.Call("showConfirm", "t", "c", "OK", "Cancel", "a1");
        };

        // Step one makes the first call. Step two delivers its answer, and the handler then makes
        // the second call while delivery is under way. Step three delivers that second answer.
        engine.Step();
        engine.Step();
        Assert.Equal(["callback_checkAppReady "], _proxy.got);
        engine.Step();
        Assert.Equal(["callback_checkAppReady ", """HandleShowConfirm {"code":"1","id":"a1"}"""], _proxy.got);
    }

    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "-1")]
    public void The_modal_answers_confirm_or_cancel_on_a_later_frame(bool confirm, string code)
    {
        var modal = new ScriptedModal(confirm);
        var activity = new DesktopActivity(autoConfirm: false, modal);

        // ScriptedModal answers before ShowConfirm returns, yet the receiver must stay empty until
        // the next step. True becomes code "1" and false becomes "-1".
        activity.Call("showConfirm", "Title", "Body", "Yes", "No", "9");

        Assert.Equal("Title|Body|Yes|No", modal.shown);
        Assert.Empty(_proxy.got);
        engine.Step();
        Assert.Equal([$$"""HandleShowConfirm {"code":"{{code}}","id":"9"}"""], _proxy.got);
    }

    [Fact]
    public void Answers_go_to_the_object_named_by_setDefaultCallbackGameObj()
    {
        var other = new SceneObject("SDK:Holder.1").AddComponent<Receiver>();
        _activity.Call("setDefaultCallbackGameObj", "SDK:Holder.1");
        _activity.Call("checkAppReady", "callback_checkAppReady");
        engine.Step();
        Assert.Empty(_proxy.got);
        Assert.Equal(["callback_checkAppReady "], other.got);
    }

    [Fact]
    public void Clipboard_copy_exit_and_unknown_calls()
    {
        Assert.Equal("", _activity.Call("callByJson", "UtilsManager.copyTextToClipboard", """{"data": "copied 文字"}"""));
        Assert.Equal("copied 文字", DeviceInfo.clipboard.GetText());
        // Text that does not parse as JSON leaves the clipboard as it was, and the call does not
        // throw.
        _activity.Call("callByJson", "UtilsManager.copyTextToClipboard", "not json");
        Assert.Equal("copied 文字", DeviceInfo.clipboard.GetText());

        var banners = new List<string>();
        _activity.bannerShown.Add(banners.Add);
        // The JSON text reaches the bannerShown listeners unparsed.
        Assert.Equal("", _activity.Call("callByJson", "showAppUpgrade", """{"url":"x"}"""));
        Assert.Equal(["""{"url":"x"}"""], banners);

        Assert.Equal("", _activity.Call("vibrateHard", 3));
        Assert.Contains(engine.Log, e => e.Kind == LogKind.Warning && e.Condition.Contains("vibrateHard"));

        Assert.False(App.quitRequested);
        // The exit call sets the request flag at once, while the engine reports quitting after the
        // next step.
        _activity.Call("exit");
        Assert.True(App.quitRequested);
        engine.Step();
        Assert.True(engine.isQuitting);
        Assert.Null(NativeBridge.FindClass("com.sdk.Any"));
    }
}

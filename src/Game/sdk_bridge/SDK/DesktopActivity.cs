using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Plugins.SDK;

/// <summary>
/// The desktop stand-in for the game's native activity: answers the calls the game makes through
/// <see cref="NativeBridge"/> by the game's own method and message names. Every answer is a message posted to the callback object,
/// so it arrives at a later frame's queue drain and never inside <see cref="Call"/>.
/// </summary>
public sealed class DesktopActivity : INativeActivity
{
    public const string DefaultCallbackObject = "NativeProxy";
    public const string ClipboardEventKey = "NativeDefine.EVENT_UTILS_MANAGER_GET_TEXT_FROM_CLIPBOARD";

    // Answers are plain JSON as a native side writes it: quotes as \" and non-ASCII text unescaped.
    private static readonly JsonSerializerOptions AnswerJson = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <param name="autoConfirm">Confirm boxes answer "confirm" by themselves instead of showing the modal.</param>
    /// <param name="modal">The backend's confirm box; without one, boxes answer "confirm" by themselves.</param>
    public DesktopActivity(bool autoConfirm = true, IModalDialog? modal = null)
    {
        this.autoConfirm = autoConfirm;
        this.modal = modal;
    }

    public bool autoConfirm { get; set; }

    public IModalDialog? modal { get; set; }

    /// <summary>The object the answers are sent to.</summary>
    public string callbackObject { get; private set; } = DefaultCallbackObject;

    /// <summary>Raised with the text of an upgrade notice, for the backend's on-screen banner.</summary>
    public ListenerList<Action<string>> bannerShown { get; } = new();

    public string Call(string method, params object[] args)
    {
        args ??= [];
        switch (method)
        {
            case "setDefaultCallbackGameObj":
                if (Arg(args, 0) is { Length: > 0 } name) callbackObject = name;
                else EngineLog.Warning("native setDefaultCallbackGameObj without an object name; kept " + callbackObject);
                return "";
            case "checkAppReady":
                Messaging.Post(callbackObject, Arg(args, 0) ?? "callback_checkAppReady", "");
                return "";
            case "showConfirm":
                ShowConfirm(Arg(args, 0) ?? "", Arg(args, 1) ?? "", Arg(args, 2) ?? "", Arg(args, 3) ?? "", Arg(args, 4) ?? "");
                return "";
            case "callByJson":
                return CallByJson(Arg(args, 0) ?? "", Arg(args, 1) ?? "");
            case "exit":
                App.Quit();
                return "";
            default:
                EngineLog.Warning($"native call {method} is not available on the desktop");
                return "";
        }
    }

    private void ShowConfirm(string title, string content, string confirm, string cancel, string id)
    {
        void Answer(bool confirmed) => Messaging.Post(callbackObject, "HandleShowConfirm",
            new JsonObject { ["code"] = confirmed ? "1" : "-1", ["id"] = id }.ToJsonString(AnswerJson));

        if (autoConfirm || modal == null)
        {
            Answer(true);
            return;
        }
        var answered = false;
        var ok = Guard.Run(modal, () => modal.ShowConfirm(title, content, confirm, cancel, confirmed =>
        {
            if (answered) return;
            answered = true;
            Answer(confirmed);
        }));
        // A modal that fails to open must not leave the caller waiting for an answer.
        if (!ok && !answered)
        {
            answered = true;
            Answer(true);
        }
    }

    private string CallByJson(string name, string json)
    {
        switch (name)
        {
            case "showAppUpgrade":
                EngineLog.Log("native showAppUpgrade: " + json);
                bannerShown.Dispatch(cb => cb(json));
                return "";
            case "UtilsManager.getTextFromClipboard":
                var text = Guard.Eval(DeviceInfo.clipboard, () => DeviceInfo.clipboard.GetText(), "") ?? "";
                Messaging.Post(callbackObject, "HandleNativeCall", new JsonObject
                {
                    ["_key_"] = ClipboardEventKey,
                    ["_code_"] = "1",
                    ["_msg_"] = "",
                    ["_dataStr_"] = text,
                }.ToJsonString(AnswerJson));
                return "";
            case "UtilsManager.copyTextToClipboard":
                if (DataOf(json) is { } data) Guard.Run(DeviceInfo.clipboard, () => DeviceInfo.clipboard.SetText(data));
                else EngineLog.Warning("native copyTextToClipboard without a \"data\" string: " + json);
                return "";
            default:
                EngineLog.Warning($"native callByJson {name} is not available on the desktop");
                return "";
        }
    }

    private static string? DataOf(string json)
    {
        try
        {
            return JsonInput.Node(json) is JsonObject o && o["data"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Arg(object[] args, int i) =>
        i < args.Length && args[i] != null ? Convert.ToString(args[i], CultureInfo.InvariantCulture) : null;
}

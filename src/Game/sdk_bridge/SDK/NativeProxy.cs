using System.Globalization;
using Engine.Core;
using Plugins.Base;
using Plugins.Utils;

namespace Plugins.SDK;

/// <summary>
/// The link to the game's own activity: calls its methods by name and receives its answers as messages to
/// the persistent object "NativeProxy". Confirm boxes get numbered one-shot callbacks, JSON calls keyed
/// one-shot callbacks; anything else the activity sends goes to the raw-message handler the script host sets.
/// </summary>
public class NativeProxy : Behaviour
{
    public const string GO_NAME = "NativeProxy";
    public const string FUNC_CALL_BY_JSON = "callByJson";
    public const string FUNC_EXIT = "exit";
    public const string FUNC_SHOW_CONFIRM = "showConfirm";
    public const string FUNC_SET_DEFAULT_CALLBACK_GAME_OBJ = "setDefaultCallbackGameObj";
    public const string FUNC_CHECK_APP_READY = "checkAppReady";

    private static NativeProxy? s_Instance;
    public static bool s_Inited;

    protected INativeActivity? m_JavaObject;
    private Action<string>? m_OnNativeCallback;
    private ulong m_ShowConfirmCallbackId;
    private readonly Dictionary<string, SDKCallback> m_ShowConfirmCallbacks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SDKCallback> m_NormalCallbacks = new(StringComparer.Ordinal);

    /// <summary>The live proxy; a destroyed one counts as absent.</summary>
    public static NativeProxy? Instance => EngineObject.IsAlive(s_Instance) ? s_Instance : null;

    /// <summary>Set by the activity while it downloads an app package.</summary>
    public static bool IsDownloadingApk { get; private set; }

    /// <summary>Once per process: finds or creates "NativeProxy" and binds it to the activity.</summary>
    public static void Init()
    {
        if (s_Inited) return;
        s_Inited = true;
        var go = SceneObject.Find(GO_NAME);
        NativeProxy proxy;
        if (go == null)
        {
            go = new SceneObject(GO_NAME);
            Scenes.MarkPersistent(go);
            proxy = go.AddComponent<NativeProxy>();
        }
        else
        {
            proxy = go.GetComponent<NativeProxy>() ?? go.AddComponent<NativeProxy>();
        }
        s_Instance = proxy;
        proxy.InitImplement();
    }

    public void InitImplement()
    {
        m_OnNativeCallback = null;
        m_ShowConfirmCallbacks.Clear();
        m_NormalCallbacks.Clear();
        InitPlatform();
        InitCallbackGameObject();
    }

    /// <summary>Takes the platform's activity; without one every call answers "" (or null) and sends nothing.</summary>
    public virtual void InitPlatform()
    {
        m_JavaObject = NativeBridge.currentActivity;
        if (m_JavaObject == null) EngineLog.Error("NativeProxy init AndroidJavaClass failed: no native activity is installed");
    }

    public void InitCallbackGameObject() => CallActivity(FUNC_SET_DEFAULT_CALLBACK_GAME_OBJ, [sceneObject.name]);

    public virtual string Call(string? funcName, object[]? args) =>
        string.IsNullOrEmpty(funcName) ? "" : CallActivity(funcName, args ?? []) ?? "";

    public virtual string CallByJson(string? funcName, string? json)
    {
        if (m_JavaObject == null) return "";
        if (string.IsNullOrEmpty(json)) json = "{}";
        EngineLog.Log("NativeProxy.CallByJson " + funcName + ", " + json);
        return CallActivity(FUNC_CALL_BY_JSON, [funcName ?? "", json]) ?? "";
    }

    public virtual string? CallByData(string? funcName, SDKData? param)
    {
        if (m_JavaObject == null) return null;
        var json = param?.ToJson();
        if (string.IsNullOrEmpty(json)) json = "{}";
        return CallActivity(FUNC_CALL_BY_JSON, [funcName ?? "", json]);
    }

    public virtual void ExitGame() => CallActivity(FUNC_EXIT, []);

    /// <summary>Shows the activity's confirm box under the next id; the answer arrives as "HandleShowConfirm".</summary>
    public void ShowConfirm(string? title, string? content, string? confirm, string? cancel, SDKCallback? callback)
    {
        var id = (++m_ShowConfirmCallbackId).ToString(CultureInfo.InvariantCulture);
        if (callback != null) m_ShowConfirmCallbacks[id] = callback;
        EngineLog.Log("ShowConfirm, " + title + ", " + content + ", " + confirm + ", " + cancel + ", " + id);
        CallActivity(FUNC_SHOW_CONFIRM, [title ?? "", content ?? "", confirm ?? "", cancel ?? "", id]);
    }

    /// <summary>Stores a one-shot callback under the key, replacing an earlier one; null is ignored.</summary>
    public void SetCallback(string? key, SDKCallback? callback)
    {
        if (key == null || callback == null) return;
        m_NormalCallbacks[key] = callback;
    }

    public void SetOnNativeCallback(Action<string>? action) => m_OnNativeCallback = action;

    /// <summary>Calls an activity method; "" without an activity, null (and an error line) when the call fails.</summary>
    private string? CallActivity(string method, object[] args)
    {
        var activity = m_JavaObject;
        if (activity == null) return "";
        try
        {
            return activity.Call(method, args);
        }
        catch (Exception e)
        {
            EngineLog.Error("NativeProxy call " + method + " failed: " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    // ---- messages from the activity ----

    /// <summary>A keyed answer runs its callback once; anything else goes to the raw-message handler.</summary>
    public void HandleNativeCall(string? result)
    {
        EngineLog.Log("NativeProxy.HandleNativeCall, " + result);
        if (!string.IsNullOrEmpty(result) && SDKData.FromJson(result) is { } data
            && data.Get("_key_") is { } key && m_NormalCallbacks.Remove(key, out var callback))
        {
            var code = data.Get("_code_") switch
            {
                "-1" => -1,
                "-2" => -2,
                _ => 1,
            };
            SdkCallbacks.Call(callback, code, data.Get("_msg_") ?? "", data.Get("_dataStr_") ?? "", key);
            return;
        }
        m_OnNativeCallback?.Invoke(result ?? "");
    }

    /// <summary>{"code":"1","id":"3"}: the box's callback once with 1, -1 or -2 (anything else reads -1).</summary>
    public void HandleShowConfirm(string? result)
    {
        if (string.IsNullOrEmpty(result))
        {
            EngineLog.Error("NativeProxy.HandleShowConfirm empty data.");
            return;
        }
        var data = SDKData.FromJson(result);
        var id = data?.Get("id");
        if (id == null || !m_ShowConfirmCallbacks.Remove(id, out var callback)) return;
        var code = data!.Get("code") switch
        {
            "1" => 1,
            "-2" => -2,
            _ => -1,
        };
        SdkCallbacks.Call(callback, code, "", "", "confirm box " + id);
    }

    public void callback_checkAppReady(string? data)
    {
        EngineLog.Log("[NativeProxy] callback_checkAppReady");
        AppSdkInitHelper.Instance?.callback_checkAppReady();
    }

    /// <summary>"serverId^uid^code^message" as one monitoring event.</summary>
    public void CallApmSystem(string? str)
    {
        var parts = (str ?? "").Split('^');
        if (parts.Length < 4)
        {
            EngineLog.Warning("Java Call NativeProxy.CallApmSystem failed. str(" + str + ") error(expected 4 parts separated by '^', got " + parts.Length + ")");
            return;
        }
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var serverId)
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            EngineLog.Warning("Java Call NativeProxy.CallApmSystem failed. str(" + str + ") error(server id and code must be decimal integers)");
            return;
        }
        ApmSystem.Send(serverId, parts[1], code, parts[3]);
    }

    /// <summary>"width,height" of the native screen; anything else leaves the resolution as it was.</summary>
    public void NativeOnScreenChanged(string? msg)
    {
        EngineLog.Log("[NativeProxy] NativeOnScreenChanged " + msg);
        var parts = (msg ?? "").Split(',');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var height))
        {
            ScreenHelper.SetNativeResolution(width, height);
            return;
        }
        EngineLog.Warning("[NativeProxy] NativeOnScreenChanged expects \"width,height\": " + msg);
    }

    public void HandleChangeIsDowningApk(string? data) => IsDownloadingApk = data == "1";

    public void LoggerInfo(string? str) => BaseLogger.Info(str ?? "");

    public void LoggerWarning(string? str) => BaseLogger.Warning(str ?? "");

    public void LoggerError(string? str) => BaseLogger.Error(str ?? "");

    /// <summary>Forgets the proxy so the next <see cref="Init"/> runs again (tests; a process inits once).</summary>
    internal static void ResetForTests()
    {
        s_Inited = false;
        s_Instance = null;
        IsDownloadingApk = false;
    }

    internal int PendingConfirmCount => m_ShowConfirmCallbacks.Count;

    internal int PendingCallbackCount => m_NormalCallbacks.Count;
}

/*
 * Answers mini-game platform calls with empty operations and constants, so scripts can call them
 * without a platform check. A few members do real work: memory size comes from DeviceInfo, GC runs
 * a collection, and CleanAllFileCache forwards to SDKHelper. The pause and focus listeners live in
 * two static arrays that Add and Remove replace as a whole, so a reader holds a stable snapshot
 * while others register. The memory-warning callback is a single static slot beside them.
 */
using Engine.Core;
using Plugins.SDK;

namespace Plugins;

/// <summary>
/// The facade of a mini-game platform this client does not run on. Every operation has a fixed answer so
/// the same scripts run here; only the pause and focus listener lists hold state, and nothing raises them.
/// </summary>
public static class WXSDKHelper
{
    /// <summary>
    /// An array is not changed once it is stored here; each update publishes a new one. Writing
    /// into an element in place would break the snapshots handed out by the listener properties and
    /// the reference comparison in Add and Remove.
    /// </summary>
    private static Action<bool>[] s_OnApplicationPause = [];
    private static Action<bool>[] s_OnApplicationFocus = [];
    /// <summary>
    /// One slot, not a list: setting a second callback replaces the first.
    /// </summary>
    private static Action? s_OnMemoryWarning;
    /// <summary>
    /// Readonly and null, so GetLastOnShowJson returns null on every call.
    /// </summary>
    private static readonly string? s_LastOnShowJson = null;

    /// <summary>The pause listeners now registered.</summary>
    public static IReadOnlyList<Action<bool>> OnApplicationPauseListeners => Volatile.Read(ref s_OnApplicationPause);

    /// <summary>The focus listeners now registered.</summary>
    public static IReadOnlyList<Action<bool>> OnApplicationFocusListeners => Volatile.Read(ref s_OnApplicationFocus);

    /// <summary>The memory-warning callback, if one is set.</summary>
    public static Action? OnMemoryWarning => s_OnMemoryWarning;

    public static void AddOnApplicationPause(Action<bool>? action) => Add(ref s_OnApplicationPause, action);
    /// <summary>
    /// Pass a delegate that DelegateIdentity treats as equal to the one added; otherwise nothing is
    /// removed.
    /// </summary>
    public static void RemoveOnApplicationPause(Action<bool>? action) => Remove(ref s_OnApplicationPause, action);
    public static void AddOnApplicationFocus(Action<bool>? action) => Add(ref s_OnApplicationFocus, action);
    public static void RemoveOnApplicationFocus(Action<bool>? action) => Remove(ref s_OnApplicationFocus, action);

    // Copy-on-write with a compare-and-swap retry, as multicast event accessors update their field.
    private static void Add(ref Action<bool>[] list, Action<bool>? action)
    {
        // A null action is ignored, so the lists never hold a null entry.
        if (action == null) return;
        Action<bool>[] seen, next;
        do
        {
            // The snapshot must be read again on each pass, because a failed swap means another
            // thread has already published a different array.
            seen = Volatile.Read(ref list);
            // Appends without looking for duplicates: adding A to [A] gives [A, A], and A must
            // then be removed twice.
            next = [.. seen, action];
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref list, next, seen), seen));
    }

    private static void Remove(ref Action<bool>[] list, Action<bool>? action)
    {
        if (action == null) return;
        Action<bool>[] seen, next;
        do
        {
            seen = Volatile.Read(ref list);
            // Searches from the end, so the latest of several equal registrations goes first:
            // removing A from [A, B, A] leaves [A, B].
            var at = Array.FindLastIndex(seen, a => DelegateIdentity.Equals(a, action));
            // An unknown listener ends the call without a swap, leaving the current array in
            // place.
            if (at < 0) return;
            // Joins the parts before and after the match. With three entries and at = 1, it takes
            // entry 0 and entry 2; when the match is last, the second part is empty.
            next = [.. seen[..at], .. seen[(at + 1)..]];
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref list, next, seen), seen));
    }

    /// <summary>
    /// Passing null clears the slot.
    /// </summary>
    public static void AddMemoryWarningCallback(Action? action) => s_OnMemoryWarning = action;

    /// <summary>Clears the memory-warning callback whatever the argument.</summary>
    public static void RemoveMemoryWarningCallback(Action? action) => s_OnMemoryWarning = null;

    public static string? GetLastOnShowJson() => s_LastOnShowJson;

    // ---- operations without effect on this platform ----

    public static void InitApplicationStateDelegates() { }
    public static void DisposeApplicationStateDelegates() { }
    /// <summary>
    /// As with the other empty operations here, the callback is neither called nor stored. Script
    /// code that continues only inside such a callback will not go on, so it must not wait for an
    /// answer.
    /// </summary>
    public static void InitSDK(Action<int>? callback) { }
    public static void ShowToast(string? title, string? icon, string? image, bool mask, int duration) { }
    public static void HideToast() { }
    public static void PreviewImage(string? current, string[]? urls, string? referrerPolicy, bool showMenu, Action<bool, string>? callback) { }
    public static void SaveImageToPhotosAlbum(string? filePath, Action<bool, string>? callback) { }
    public static void SetEnableDebug(bool enable) { }
    public static void ShowLoading(string? title, bool mask) { }
    public static void HideLoading(bool noConflict) { }

    /// <summary>
    /// No dialog appears and none of the three callbacks runs, so neither a confirm nor a cancel
    /// may be assumed.
    /// </summary>
    public static void ShowModal(string? title, string? content, string? confirm, string? confirmColor, string? cancel, string? cancelColor,
        Action? onConfirm, Action? onCancel, Action<string>? onFailed) { }

    public static void GetLocalIPAddress(Action<string>? onSucceed, Action<string>? onFailed) { }
    public static void SetInnerAudioOption(bool mixWithOther, bool speakerOn, bool obeyMuteSwitch) { }
    public static void BindWxInputFieldAdapters(SceneObject? gameObject) { }
    public static void SetWxInputFieldAdapterParams(object? inputField, bool forbidDy) { }
    /// <summary>
    /// The callback is not kept, which is why RemoveOnShakePhone has nothing to undo.
    /// </summary>
    public static void AddOnShakePhone(Action? callback) { }
    public static void RemoveOnShakePhone() { }
    public static void CleanFileCache(int fileSize, Action<int>? callback) { }
    public static void RemoveFileCache(string? path, Action<bool>? callback) { }
    public static void GetNetworkType(Action<string>? callback) { }
    public static void CheckAuth(string? scope, Action<bool>? callback) { }
    public static void Authorize(string? scope, Action<bool>? callback) { }
    public static void GetUserInfo(string? lang, bool withCredentials, Action<string>? callback) { }
    public static void NavigateToMiniProgram(string? appId, string? path, string? envVersion, Action<string>? callback) { }
    public static void CreateGameClubButton(int id, float x, float y, float width, float height, string? openlink, bool hasRedDot) { }
    public static void SetGameClubButtonOnTap(int id, Action? callback) { }
    public static void DestroyGameClubButton(int id) { }
    public static void GetSetting(bool withSubscriptions, Action<bool, string>? callback) { }
    public static void GetPrivacySetting(Action<bool, string>? callback) { }
    public static void RequirePrivacyAuthorize(Action<bool, string>? callback) { }
    public static void OpenAppAuthorizeSetting(Action<bool, string>? callback) { }
    public static void OpenSetting(Action<bool, string>? callback) { }
    public static void JsLog(int level, string? msg) { }
    public static void GetBatteryInfo(Action<string>? callback) { }
    public static void ShowShareMenu() { }
    public static void HideShareMenu() { }
    /// <summary>
    /// Produces no share answer, not even a failure or cancel code.
    /// </summary>
    public static void ShareAppMessage(string? json, SDKCallback? callback) { }
    public static void DyAddErrorFilters(string[]? filters) { }
    public static void DySetShareConfigs(string? data) { }
    public static void DestroyVideo(int index) { }

    // ---- fixed answers ----

    public static string GetLaunchOptionsSync() => "";
    /// <summary>
    /// Path answers are empty rather than null, so string operations on them work, but joining a
    /// file name to one yields a relative path.
    /// </summary>
    public static string GetPluginCachePath() => "";
    public static string GetUserDataPath() => "";
    public static string GetCachePath(string? url) => "";
    public static string GetAppId() => "";

    /// <summary>
    /// This group answers null rather than an empty bag, so callers must check before calling Get.
    /// </summary>
    public static SDKData? GetSystemInfoSync() => null;
    public static SDKData? GetAppInfoSync() => null;
    public static SDKData? GetSystemSetting() => null;
    public static SDKData? GetAppAuthorizeSetting() => null;
    public static SDKData? GetDeviceInfo() => null;
    public static SDKData? GetWindowInfo() => null;
    public static SDKData? GetAppBaseInfo() => null;

    public static int GetSDKVersion() => 0;

    /// <summary>
    /// Returns 0 without starting playback; neither the ended nor the error callback is called.
    /// </summary>
    public static int PlayVideo(string? src, bool underGameView, Action? endedCallBack, Action<string>? errCallBack, bool loop, bool muted,
        int width, int height, int x, int y) => 0;

    /// <summary>
    /// The memory counters in this group read 0 whatever the real usage; GetDeviceMemorySize is the
    /// one that reports a real figure.
    /// </summary>
    public static ulong GetTotalMemorySize() => 0;
    public static ulong GetDynamicMemorySize() => 0;
    public static ulong GetStaticMemorySize() => 0;
    public static ulong GetUnAllocatedMemorySize() => 0;
    public static ulong GetUsedMemorySize() => 0;

    public static bool GetIOSHighPerformanceModePlus() => false;
    public static bool IsCloudTest() => false;
    /// <summary>
    /// False for every key, including null, so scripts that probe for a feature take their fallback
    /// path.
    /// </summary>
    public static bool CanIUse(string? key) => false;

    /// <summary>
    /// The benchmark answer is negative, so a comparison such as level &gt;= 0 fails.
    /// </summary>
    public static int GetDeviceBenchmarkLevel() => -1;

    /// <summary>The machine's memory in megabytes.</summary>
    public static int GetDeviceMemorySize() => DeviceInfo.systemMemorySizeMB;

    public static string GetEnvVersion() => "develop";

    /// <summary>A full collection of unused managed memory.</summary>
    public static void GC() => System.GC.Collect();

    /// <summary>Erases every stored setting and the bundle cache; the callback is not called.</summary>
    public static void CleanAllFileCache(Action<bool>? callback) => SDKHelper.CleanAllFileCache(callback);

    internal static void ResetForTests()
    {
        // Storing a different array also makes an Add or Remove in progress fail its swap and
        // retry against the empty list, so old entries do not come back.
        s_OnApplicationPause = [];
        s_OnApplicationFocus = [];
        s_OnMemoryWarning = null;
    }
}

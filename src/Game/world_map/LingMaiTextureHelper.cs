/*
 * Keeps the global shader data of the vein lines up to date through one lazily created instance.
 * LoadLingMaiMaskTex starts two mask loads; once both have arrived, the line types and lengths are
 * copied into lingMaiSettingsArr and the shader keyword may be switched on. Progress requests go
 * through StartLingMaiProgress, which either writes the value at once or starts a timer. Such
 * changes reach the shader only in Update, which has to run regularly: it drops finished timers,
 * steps the running ones and uploads the array.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The shader-facing state of the vein lines: the layout's two mask textures, a 32-entry table of
/// (type, length, progress, 0) per line slot in "_LingMaiSettingsArr", the timed openings, and the
/// "ENABLE_LINGMAI" keyword that is on once both masks arrived and Lua's switch is on.
/// </summary>
public sealed class LingMaiTextureHelper
{
    public const int MAX_LINGMAI_COUNT = 32;
    public const string MASK_PATH = "scene/lingmai/lingmai_mask_{0}.assetbundle";
    public const string MASK_A8_PATH = "scene/lingmai/lingmai_mask_alpha8_{0}.assetbundle";
    public const string lingMaiShaderGlobalKeyword = "ENABLE_LINGMAI";

    private static LingMaiTextureHelper? s_Instance;

    public bool isInited;
    /// <summary>
    /// Shader property ids, -1 until Init has resolved them.
    /// </summary>
    private int lingMaiMaskExTexID = -1;
    private int lingMaiAlpha8TexID = -1;
    private int lingMaiMaskTexSizeXID = -1;
    private int lingMaiMaskTexSizeYID = -1;
    private int lingMaiSettingArrID = -1;
    public float lingMaiMaskTexSizeX;
    public float lingMaiMaskTexSizeY;
    private LoadTextureItem? loadItem;
    private LoadTextureItem? loadItem_a8;
    public bool lingMaiMaskExTexLoaded;
    public bool lingMaiA8TexLoaded;
    public readonly Vector4[] lingMaiSettingsArr = new Vector4[MAX_LINGMAI_COUNT];
    public readonly Dictionary<int, LingMaiProgressTimer> lingMaiProgressDict = new();
    /// <summary>
    /// Slots whose timers the next Update drops before stepping. A slot listed here no longer
    /// counts as running, although its timer is still in lingMaiProgressDict.
    /// </summary>
    public readonly List<int> removeList = new();
    /// <summary>
    /// Set when the array was changed outside a timer step and still has to be uploaded by Update.
    /// </summary>
    public bool hasImmedelatelyFlag;
    public bool lingMaiTotalEnable = true;
    private readonly List<int> _step_keys = new();

    private LingMaiTextureHelper()
    {
        // The instance getter relies on the constructor to store the object here; it does not
        // assign the field itself.
        s_Instance = this;
        Init();
    }

    public static LingMaiTextureHelper instance => s_Instance ?? new LingMaiTextureHelper();

    /// <summary>
    /// Lets a caller test for the instance without creating it, which reading instance would do.
    /// </summary>
    public static bool ExistsInstance => s_Instance != null;

    /// <summary>Disposes the mask loads and forgets the instance (shut-down, soft restart, tests).</summary>
    public static void InstanceDestroy()
    {
        s_Instance?.Dispose();
        s_Instance = null;
    }

    public void Init()
    {
        if (isInited) return;
        lingMaiMaskExTexID = Shader.PropertyToID("_LingMaiMaskExTex");
        lingMaiAlpha8TexID = Shader.PropertyToID("_LingMaiAlpha8Tex");
        lingMaiMaskTexSizeXID = Shader.PropertyToID("_LingMaiMaskTexSizeX");
        lingMaiMaskTexSizeYID = Shader.PropertyToID("_LingMaiMaskTexSizeY");
        lingMaiSettingArrID = Shader.PropertyToID("_LingMaiSettingsArr");
        // Uploading a cleared table makes all slots start with progress 0.
        Array.Clear(lingMaiSettingsArr);
        Shader.SetGlobalVectorArray(lingMaiSettingArrID, lingMaiSettingsArr);
        isInited = true;
    }

    public int GetLingMaiMaskExTexID() => lingMaiMaskExTexID;

    public int GetLingMaiA8TexID() => lingMaiAlpha8TexID;

    public void SetMapBoundSize(float x, float y)
    {
        Init();
        // Only a changed size is uploaded. The fields start at 0, so a first call with 0 uploads
        // nothing.
        if (x != lingMaiMaskTexSizeX)
        {
            lingMaiMaskTexSizeX = x;
            Shader.SetGlobalFloat(lingMaiMaskTexSizeXID, x);
        }
        if (y != lingMaiMaskTexSizeY)
        {
            lingMaiMaskTexSizeY = y;
            Shader.SetGlobalFloat(lingMaiMaskTexSizeYID, y);
        }
    }

    /// <summary>Loads the layout's two masks; <paramref name="callback"/> runs once for each mask that arrives.</summary>
    public void LoadLingMaiMaskTex(int use_id, Action? callback)
    {
        Init();
        // The load of the previous layout is disposed and its flag cleared before the new one
        // starts, so the new mask has to arrive before it counts as loaded.
        loadItem?.Dispose();
        lingMaiMaskExTexLoaded = false;
        loadItem = StartMask(string.Format(System.Globalization.CultureInfo.InvariantCulture, MASK_PATH, use_id), false, callback);
        loadItem_a8?.Dispose();
        lingMaiA8TexLoaded = false;
        loadItem_a8 = StartMask(string.Format(System.Globalization.CultureInfo.InvariantCulture, MASK_A8_PATH, use_id), true, callback);
    }

    private LoadTextureItem StartMask(string path, bool alpha8, Action? callback)
    {
        LoadTextureItem? item = null;
        item = new LoadTextureItem(path, res =>
        {
            // The flag must be set before the two Try calls below, as both test it. With the first
            // mask they find the other one missing and the keyword stays off; with the second they
            // switch it on and fill in the line data.
            if (alpha8) lingMaiA8TexLoaded = true;
            else lingMaiMaskExTexLoaded = true;
            Shader.SetGlobalTexture(alpha8 ? lingMaiAlpha8TexID : lingMaiMaskExTexID, res as Texture);
            TryEnableLingMaiKeyWord();
            TrySetGlobalLingMaiSettingsArr();
            callback?.Invoke();
        }, () => Shader.DisableKeyword(lingMaiShaderGlobalKeyword), null);
        item.StartLoad(false);
        return item;
    }

    public void ClearLingMaiMaskTex()
    {
        Shader.SetGlobalTexture(lingMaiMaskExTexID, null);
        Shader.SetGlobalTexture(lingMaiAlpha8TexID, null);
        lingMaiMaskExTexLoaded = false;
        lingMaiA8TexLoaded = false;
    }

    public void Dispose()
    {
        lingMaiMaskExTexLoaded = false;
        lingMaiA8TexLoaded = false;
        // Without Init the property ids would still be -1.
        if (isInited)
        {
            Shader.SetGlobalTexture(lingMaiMaskExTexID, null);
            Shader.SetGlobalTexture(lingMaiAlpha8TexID, null);
        }
        loadItem?.Dispose();
        loadItem_a8?.Dispose();
        loadItem = null;
        loadItem_a8 = null;
    }

    public void SetLingMaiLandTypeColors(int landType) => LingMaiSettingsNew.Instance.SetLingMaiLandTypeColors(landType);

    /// <summary>
    /// lineId is the slot, 0 to 31, and not a full LineID. The value is set without a timer, and
    /// Update uploads it.
    /// </summary>
    public void SetLingMaiStatus(int lineId, bool isUnlock)
    {
        var v = isUnlock ? 1f : 0f;
        StartLingMaiProgress(lineId, 0f, v, v, true);
    }

    public void StartPerformLingMaiUnlock(int lineId)
    {
        // Checked here as well as in StartLingMaiProgress, because the array is indexed before
        // that call.
        if (!CheckSlot(lineId)) return;
        var e = lingMaiSettingsArr[lineId];
        var length = e.y;
        // Length divided by flow speed gives the seconds: length 6 at speed 2 takes 3. A slot
        // whose length is 0, as before its line data are filled in, gets duration 0 and opens at
        // once.
        var duration = length > 0 ? length / LingMaiSettingsNew.Instance.GetLingMaiSettingFlowSpeed((int)e.x) : 0f;
        StartLingMaiProgress(lineId, duration, 0f, 1f, false);
    }

    private static bool CheckSlot(int lineId)
    {
        if (lineId is >= 0 and < MAX_LINGMAI_COUNT) return true;
        BaseLogger.Error($"StartLingMaiProgress lineId不合法：{lineId},应该在0-31范围内才对");
        return false;
    }

    /// <summary>
    /// Sets a slot's progress at once or starts a timer for it. While a timer runs, the request is compared
    /// with the timer's target (the shown value may not have moved yet), and a new timer cancels a removal
    /// queued for an older one.
    /// </summary>
    public void StartLingMaiProgress(int lineId, float duration, float startValue, float targetValue, bool immedelately)
    {
        if (!CheckSlot(lineId)) return;
        var running = lingMaiProgressDict.TryGetValue(lineId, out var timer) && !removeList.Contains(lineId);
        var effective = running ? timer!.targetValue : lingMaiSettingsArr[lineId].z;
        // Example: slot 3 is opening and stands at 0.4 with target 1. A request for 1 matches the
        // target and returns, so the animation goes on; a request for 0 differs and takes effect.
        if (effective == targetValue) return;
        if (duration <= 0 || immedelately)
        {
            lingMaiSettingsArr[lineId].z = targetValue;
            // The old timer must not step again, or it would overwrite the value just set. Update
            // empties removeList before it steps, so queuing the slot is enough.
            if (lingMaiProgressDict.ContainsKey(lineId) && !removeList.Contains(lineId)) removeList.Add(lineId);
            hasImmedelatelyFlag = true;
            return;
        }
        // A removal still queued for the old timer would otherwise delete the new one at the next
        // Update.
        removeList.Remove(lineId);
        lingMaiSettingsArr[lineId].z = startValue;
        lingMaiProgressDict[lineId] = new LingMaiProgressTimer
        {
            startValue = startValue, targetValue = targetValue, duration = duration, startTime = WorldTime.now,
        };
    }

    public void LuaEnableLingMaiKeyWord(bool enabled)
    {
        lingMaiTotalEnable = enabled;
        if (!enabled) Shader.DisableKeyword(lingMaiShaderGlobalKeyword);
        else TryEnableLingMaiKeyWord();
    }

    public void TryEnableLingMaiKeyWord()
    {
        if (!lingMaiMaskExTexLoaded || !lingMaiA8TexLoaded)
        {
            Shader.DisableKeyword(lingMaiShaderGlobalKeyword);
            return;
        }
        // With the switch off nothing needs doing here, since LuaEnableLingMaiKeyWord already
        // disabled the keyword when it was turned off.
        if (lingMaiTotalEnable) Shader.EnableKeyword(lingMaiShaderGlobalKeyword);
    }

    public void TrySetGlobalLingMaiSettingsArr()
    {
        if (!lingMaiMaskExTexLoaded || !lingMaiA8TexLoaded) return;
        var lines = CKorvWorldMgr.instance.GetAllLingMaiData();
        if (lines == null || lines.Count == 0) return;
        foreach (var line in lines)
        {
            // The last three digits of LineID give the slot: 2005 uses slot 5, while 2040 gives
            // 40, is out of range and is skipped.
            var slot = line.LineID % 1000;
            if (slot is < 0 or >= MAX_LINGMAI_COUNT) continue;
            lingMaiSettingsArr[slot].x = line.LingMaiType;
            lingMaiSettingsArr[slot].y = line.TotalLength;
        }
        // Only type and length were written, so the progress in z is kept. The upload itself is
        // left to Update.
        hasImmedelatelyFlag = true;
    }

    public void Update()
    {
        if (removeList.Count > 0)
        {
            // This has to come before stepping, so that cancelled timers cannot write again.
            foreach (var slot in removeList) lingMaiProgressDict.Remove(slot);
            removeList.Clear();
        }
        if (lingMaiProgressDict.Count > 0)
        {
            var now = WorldTime.now;
            var changed = false;
            _step_keys.Clear();
            _step_keys.AddRange(lingMaiProgressDict.Keys);
            foreach (var slot in _step_keys)
            {
                var t = lingMaiProgressDict[slot];
                var elapsed = now - t.startTime;
                float v;
                if (elapsed >= t.duration)
                {
                    v = t.targetValue;
                    // The timer stays in the dictionary until the next Update. Until then
                    // StartLingMaiProgress treats the slot as idle and compares with its shown
                    // value.
                    removeList.Add(slot);
                }
                else v = t.startValue + (t.targetValue - t.startValue) * Math.Clamp(elapsed / t.duration, 0f, 1f);
                if (v != lingMaiSettingsArr[slot].z)
                {
                    lingMaiSettingsArr[slot].z = v;
                    changed = true;
                }
            }
            // The whole array is uploaded, so values set at once in other slots go out with it.
            // hasImmedelatelyFlag stays set and causes one more upload when no timer is left.
            if (changed) Shader.SetGlobalVectorArray(lingMaiSettingArrID, lingMaiSettingsArr);
            return;
        }
        if (hasImmedelatelyFlag)
        {
            Shader.SetGlobalVectorArray(lingMaiSettingArrID, lingMaiSettingsArr);
            hasImmedelatelyFlag = false;
        }
    }
}

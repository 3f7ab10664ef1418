/*
 * Lends out cameras that render into textures and keeps returned ones idle for a later request of
 * the same width, height and depth. A request takes an idle camera or builds one under a shared
 * root, and the camera then stays in cameraList until destroyCamera parks it in cacheCameraDic or
 * destroys it. A borrower hands its camera back through destroyCamera, which reads the size from
 * the camera itself. Destroy and Release both take down the root, but only Release drops the
 * static instance.
 */
using System.Text;
using Engine.Core;

namespace GameEngine.UI;

/// <summary>
/// Hands out render-to-texture model cameras and takes them back into a cache per (width, height, depth),
/// whose depth shrinks with the texture's area; sizes of 1024 or more are never cached.
/// </summary>
public sealed class UITextureCameraMgr
{
    public const int SIZE_LIMIT_VALUE = 1048576;
    public const string RootName = "modelRoot";
    private static UITextureCameraMgr? _instance;
    private uint index;
    private SceneObject? Root;
    private List<UITextureCamera> cameraList = new();
    private readonly Dictionary<int, List<UITextureCamera>> cacheCameraDic = new();

    /// <summary>Statistics of cameras in use and idle.</summary>
    public sealed class mtInfo
    {
        public int cache_num;
        public int active_num;
    }

    public UITextureCameraMgr() => _instance = this;

    /// <summary>
    /// The constructor stores itself in _instance, so the getter needs no assignment; any explicit
    /// construction replaces the current manager.
    /// </summary>
    public static UITextureCameraMgr instance => _instance ?? new UITextureCameraMgr();

    public static bool Exists => _instance != null;

    public void Init()
    {
        Root = new SceneObject(RootName);
        Scenes.MarkPersistent(Root);
        cameraList = new List<UITextureCamera>();
    }

    /// <summary>
    /// Packs the size into one int: 256x128 at depth 16 gives 256000000 + 12800 + 16 = 256012816.
    /// Width and height are not interchangeable, and large widths wrap instead of throwing.
    /// </summary>
    public static int CacheKey(int w, int h, int depth) => unchecked(w * 1000000 + h * 100 + depth);

    /// <summary>
    /// Idle cameras allowed per key, from 1 to 10 below the size cut-off: 512x512 gives 1048576 /
    /// 262144 = 4, so 5; 256x256 gives 16, capped at 9, so 10. A zero area gives 1 and avoids the
    /// division.
    /// </summary>
    public static int GetCameraLimitNum(int w, int h)
    {
        if (w >= 1024 || h >= 1024) return 0;
        var area = w * h;
        var q = area > 0 ? SIZE_LIMIT_VALUE / area : 0;
        return Math.Min(q, 9) + 1;
    }

    public UITextureCamera getUITextureCamera(string name, int width, int height) => getUITextureCameraDepth(name, width, height, 16);

    public UITextureCamera getUITextureCameraDepth(string name, int width, int height, int depth)
    {
        var key = CacheKey(width, height, depth);
        UITextureCamera cam;
        if (cacheCameraDic.TryGetValue(key, out var list) && list.Count > 0)
        {
            // Takes from the end, which needs no shifting. The key already guarantees the size, so
            // just the name and the active state are renewed.
            cam = list[^1];
            list.RemoveAt(list.Count - 1);
            cam.ResetName(name);
            cam.SetActive(true);
        }
        else
        {
            // The root may have been destroyed from outside, so it is tested for being alive as
            // well as for null. The index advances only when a camera is built, not on reuse.
            if (Root == null || !EngineObject.IsAlive(Root)) Init();
            index++;
            cam = new UITextureCamera(name, index, Root!, width, height, depth);
        }
        cameraList.Add(cam);
        return cam;
    }

    public bool destroyCamera(UITextureCamera? cam)
    {
        if (cam == null) return false;
        // Removal doubles as the ownership test: a foreign camera, or one handed back twice, is
        // not in the list and is refused.
        if (!cameraList.Remove(cam))
        {
            EngineLog.Error(string.Format("has no manager UITextureCamera {0}!", cam));
            return false;
        }
        var key = CacheKey(cam.camera_width, cam.camera_height, cam.camera_depth);
        var limit = GetCameraLimitNum(cam.camera_width, cam.camera_height);
        if (cacheCameraDic.TryGetValue(key, out var list))
        {
            if (list.Count >= limit) cam.destory();
            else
            {
                cam.SetActive(false);
                list.Add(cam);
            }
            return true;
        }
        if (limit == 0)
        {
            cam.destory();
            return true;
        }
        // First idle camera for this key. The limit is at least 1 here, so it fits without a count
        // check.
        cacheCameraDic[key] = list = new List<UITextureCamera>();
        cam.SetActive(false);
        list.Add(cam);
        return true;
    }

    public string GetMTInfoString(bool simple)
    {
        var sizes = new List<(string size, List<(string name, int used, int idle)> names)>();
        // Groups by size, then by name, in order of first appearance. The entries are value
        // tuples, so the changed copy has to be written back.
        void Count(UITextureCamera c, bool used)
        {
            var size = $"{c.camera_width}x{c.camera_height}";
            var s = sizes.FindIndex(x => x.size == size);
            if (s < 0) { sizes.Add((size, new())); s = sizes.Count - 1; }
            var names = sizes[s].names;
            var n = names.FindIndex(x => x.name == c.name);
            if (n < 0) { names.Add((c.name, 0, 0)); n = names.Count - 1; }
            var e = names[n];
            names[n] = used ? (e.name, e.used + 1, e.idle) : (e.name, e.used, e.idle + 1);
        }
        foreach (var c in cameraList) Count(c, true);
        var idle = 0;
        foreach (var l in cacheCameraDic.Values)
            foreach (var c in l) { Count(c, false); idle++; }
        var sb = new StringBuilder();
        // Each line reads used/idle: three cameras lent out and two parked end in "3/2".
        sb.Append(string.Format("[{0}] - {1}/{2}\n", "ModelTex总数", cameraList.Count, idle));
        if (simple) return sb.ToString();
        foreach (var (size, names) in sizes)
        {
            sb.Append(string.Format("[{0}] - {1}/{2}\n", size, names.Sum(x => x.used), names.Sum(x => x.idle)));
            foreach (var (name, used, idleCount) in names) sb.Append(string.Format("[{0}] - {1}/{2}\n", name, used, idleCount));
        }
        return sb.ToString();
    }

    public mtInfo GetMTInfo() => new() { active_num = cameraList.Count, cache_num = cacheCameraDic.Values.Sum(l => l.Count) };

    public void Destroy()
    {
        foreach (var c in cameraList) c.destory();
        foreach (var l in cacheCameraDic.Values)
        {
            foreach (var c in l) c.destory();
            l.Clear();
        }
        cacheCameraDic.Clear();
        // Clearing Root and the cache makes the next request go through Init and build a new root.
        if (Root != null && EngineObject.IsAlive(Root)) EngineObject.DestroyNow(Root);
        Root = null;
    }

    /// <summary>
    /// The launcher's shut-down: every camera's render texture goes back to the pool (in use and cached), then
    /// the root goes at the end of the frame with everything under it.
    /// </summary>
    public static void Release()
    {
        // Reads the field rather than the property, so shutting down does not create a manager.
        var m = _instance;
        if (m == null) return;
        foreach (var c in m.cameraList) c.ReleaseTexture();
        foreach (var l in m.cacheCameraDic.Values)
            foreach (var c in l) c.ReleaseTexture();
        if (m.Root != null && EngineObject.IsAlive(m.Root)) EngineObject.Destroy(m.Root);
        _instance = null;
    }
}

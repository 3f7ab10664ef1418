using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Lua;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.Utils;

/// <summary>
/// Short operations on scene objects for Lua and host code: child lookup and creation, layers, type lookup by
/// name, add-if-missing for components, the null-or-destroyed test, screen capture, screen-rectangle and
/// pointer tests, particle restart, sorting, the polygon hit test, the scene ray cast under the pointer,
/// preferred size and the font-loading request. A null or destroyed object argument is nothing to do unless
/// a member says otherwise.
/// </summary>
public static class UIObjectTools
{
    public const string MIDDLE_LAYER_NAME = "MiddleLayer";

    /// <summary>Largest captured width or height; a larger rectangle could not become a texture.</summary>
    public const int MAX_CAPTURE_SIZE = 16384;

    private static TypeSource? _gameAssembly;
    private static TypeSource? _uiAssembly;
    private static TypeSource? _engineAssembly;

#pragma warning disable CA2255
    // Lua may hand a function to ScreenShot before any code of this class ran.
    [ModuleInitializer]
    internal static void RegisterLuaDelegates() =>
        LuaDelegates.Register<Action<Texture2D>>(fn => texture => fn.Call(texture));
#pragma warning restore CA2255

    // ---- children ----

    /// <summary>The object at the slash-separated <paramref name="path"/> below <paramref name="parent"/>, inactive ones included.</summary>
    public static SceneObject? FindChild(SceneObject parent, string path)
    {
        if (IsNil(parent))
        {
            BaseLogger.Error("UIObjectTools.FindChild parent is null ({0})", path);
            return null;
        }
        return parent.transform.Find(path)?.sceneObject;
    }

    /// <summary>As <see cref="FindChild"/>, but only an object active in the hierarchy; a missing parent gives null silently.</summary>
    public static SceneObject? FindActiveChild(SceneObject parent, string path)
    {
        if (IsNil(parent)) return null;
        var found = parent.transform.Find(path)?.sceneObject;
        return found is { activeInHierarchy: true } ? found : null;
    }

    /// <summary>The component named <paramref name="componentTypeName"/> on the object at <paramref name="path"/>, or null.</summary>
    public static Component? FindInChild(string componentTypeName, SceneObject parent, string path)
    {
        var child = FindChild(parent, path);
        return child == null || string.IsNullOrEmpty(componentTypeName) ? null : child.GetComponent(componentTypeName);
    }

    /// <summary>Every component of the named type on <paramref name="go"/> and its active descendants.</summary>
    public static Component[] FindComponentsInChild(string componentTypeName, SceneObject go)
    {
        if (string.IsNullOrEmpty(componentTypeName) || IsNil(go))
        {
            BaseLogger.Error("Wrong param for FindComponentsInChild, componentTypeName is {0}, go is {1}", componentTypeName, go);
            return [];
        }
        var type = GetTypeFromAssembly(componentTypeName);
        if (type == null)
        {
            BaseLogger.Error("No Such Type {0}", componentTypeName);
            return [];
        }
        var found = new List<Component>();
        CollectActive(go, type, found);
        return found.ToArray();
    }

    private static void CollectActive(SceneObject o, Type type, List<Component> into)
    {
        if (!o.activeInHierarchy) return;
        foreach (var c in o.GetComponents<Component>())
            if (type.IsInstanceOfType(c)) into.Add(c);
        foreach (var child in o.transform) CollectActive(child.sceneObject, type, into);
    }

    public static SceneObject AddChild(SceneObject parent) => AddChild(parent, false);

    /// <summary>A new empty object, placed under <paramref name="parent"/> with a reset local pose and its layer when the parent exists.</summary>
    public static SceneObject AddChild(SceneObject parent, bool undo)
    {
        var go = new SceneObject();
        if (!IsNil(parent)) PlaceUnder(go, parent.transform, worldPositionStays: false);
        return go;
    }

    /// <summary>A clone of <paramref name="prefab"/> placed under <paramref name="parent"/> (when it exists) with a reset local pose.</summary>
    /// <exception cref="ArgumentNullException">The template is null (the clone operation's error).</exception>
    public static SceneObject AddChild(SceneObject parent, SceneObject prefab)
    {
        var go = EngineObject.Instantiate(prefab);
        if (!IsNil(parent)) PlaceUnder(go, parent.transform, worldPositionStays: false);
        return go;
    }

    /// <summary>A clone of <paramref name="prefab"/> under the template's own parent, with a reset local pose.</summary>
    /// <exception cref="ArgumentNullException">The template is null (the clone operation's error).</exception>
    public static SceneObject SimpleClone(SceneObject prefab)
    {
        var go = EngineObject.Instantiate(prefab);
        var parent = prefab.transform.parent;
        if (EngineObject.IsAlive(parent)) PlaceUnder(go, parent!, worldPositionStays: true);
        return go;
    }

    private static void PlaceUnder(SceneObject go, Transform parent, bool worldPositionStays)
    {
        var t = go.transform;
        t.SetParent(parent, worldPositionStays);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        go.layer = parent.sceneObject.layer;
    }

    // ---- layers ----

    /// <summary><paramref name="go"/> and every descendant get <paramref name="layer"/>, parents first.</summary>
    public static void SetLayer(SceneObject go, int layer)
    {
        if (IsNil(go)) return;
        go.layer = layer;
        SetChildLayer(go.transform, layer);
    }

    /// <summary>As <see cref="SetLayer"/>, but objects on <paramref name="ignoreLayer"/> keep it (their descendants are still visited).</summary>
    public static void SetLayerWithIgnore(SceneObject go, int layer, int ignoreLayer)
    {
        if (IsNil(go)) return;
        if (go.layer != ignoreLayer) go.layer = layer;
        foreach (var child in go.transform) SetLayerWithIgnore(child.sceneObject, layer, ignoreLayer);
    }

    /// <summary>Every descendant of <paramref name="t"/> gets <paramref name="layer"/>; <paramref name="t"/> itself is unchanged.</summary>
    public static void SetChildLayer(Transform t, int layer)
    {
        if (IsNil(t)) return;
        foreach (var child in t)
        {
            child.sceneObject.layer = layer;
            SetChildLayer(child, layer);
        }
    }

    // ---- types by name ----

    private static TypeSource GameTypes => _gameAssembly ??= new TypeSource((typeof(UIObjectTools).Assembly, null));

    private static TypeSource UITypes => _uiAssembly ??= new TypeSource((typeof(RectTransform).Assembly, "Engine.UI"));

    private static TypeSource EngineTypes => _engineAssembly ??= new TypeSource(
        (typeof(SceneObject).Assembly, "Engine.Core"),
        (typeof(Renderer).Assembly, "Engine.Rendering"),
        (typeof(ParticleSystem).Assembly, "Engine.Animation"),
        (typeof(Collider).Assembly, "Engine.Physics"),
        (typeof(AudioSource).Assembly, "Engine.Audio"));

    /// <summary>The game's own type of that full name, or null.</summary>
    public static Type? GetTypeFromGameAssembly(string typeName) => GameTypes.Find(typeName);

    /// <summary>The UI toolkit's type of that name; the toolkit's namespace is put in front unless the name already has it.</summary>
    public static Type? GetTypeFromUIAssembly(string typeName) => UITypes.Find(typeName);

    /// <summary>The engine core's type of that name; the engine's namespace is put in front unless the name already has it.</summary>
    public static Type? GetTypeFromEngineAssembly(string typeName) => EngineTypes.Find(typeName);

    /// <summary>The first found among the game's, the UI toolkit's and the engine core's types, or null.</summary>
    public static Type? GetTypeFromAssembly(string typeName) =>
        GetTypeFromGameAssembly(typeName) ?? GetTypeFromUIAssembly(typeName) ?? GetTypeFromEngineAssembly(typeName);

    // ---- components ----

    /// <summary>Adds a component of the type named <paramref name="type"/>; null for a missing object.</summary>
    /// <exception cref="ArgumentException">No registry holds a component type of that name (the add operation's error).</exception>
    public static Component? AddComponent(SceneObject parent, string type)
    {
        if (IsNil(parent)) return null;
        var t = GetTypeFromAssembly(type) ?? throw new ArgumentException($"AddComponent: no type named '{type}'", nameof(type));
        return parent.AddComponent(t);
    }

    /// <summary>
    /// The component of that type name already on <paramref name="go"/>, else a new one of the type the name
    /// resolves to; null (logged) when the name is no component type of any registry, or for a missing object.
    /// </summary>
    public static Component? AddMissingComponent(SceneObject go, string typeName)
    {
        if (IsNil(go)) return null;
        if (!string.IsNullOrEmpty(typeName))
        {
            var existing = go.GetComponent(typeName);
            if (!IsNil(existing)) return existing;
        }
        var type = GetTypeFromAssembly(typeName);
        if (type == null || !IsAddable(type))
        {
            BaseLogger.Error("AddMissiongComponent {0} can't find type", typeName);
            return null;
        }
        return go.AddComponent(type);
    }

    private static bool IsAddable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters;

    /// <summary>The first live component of kind <typeparamref name="T"/> on <paramref name="go"/>, else a new one; never a second.</summary>
    public static T AddMissingComponent<T>(SceneObject go) where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        var existing = go.GetComponent<T>();
        return !IsNil(existing) ? existing! : go.AddComponent<T>();
    }

    /// <summary>Does nothing (kept for scripts written against an editor).</summary>
    public static void RegisterUndo(object obj, string name) { }

    /// <summary>Does nothing (kept for scripts written against an editor).</summary>
    public static void SetDirty(object obj) { }

    /// <summary>True for null and for an engine object that was destroyed.</summary>
    public static bool IsNil(object? ob) => ob == null || (ob is EngineObject e && !EngineObject.IsAlive(e));

    // ---- rectangles ----

    /// <summary>Sets the rectangle's size along the horizontal then the vertical axis, keeping its anchors.</summary>
    /// <exception cref="InvalidOperationException">The object has no rectangle transform.</exception>
    public static void SetRectTransSize(SceneObject go, int width, int height)
    {
        if (IsNil(go)) return;
        var rt = go.GetComponent<RectTransform>()
                 ?? throw new InvalidOperationException($"SetRectTransSize: '{go.name}' has no rectangle transform");
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    /// <summary>
    /// The rectangle on the screen in pixels, measured against the object "MiddleLayer", whose rectangle is
    /// centred on the world origin and covers the screen. A missing rectangle gives a zero rectangle.
    /// </summary>
    /// <exception cref="InvalidOperationException">No live "MiddleLayer" with a rectangle transform exists.</exception>
    public static Rect ConvertLocalRectToCanvas(RectTransform rectTransform)
    {
        if (IsNil(rectTransform)) return Rect.zero;
        var layer = SceneObject.Find(MIDDLE_LAYER_NAME)?.GetComponent<RectTransform>()
                    ?? throw new InvalidOperationException("ConvertLocalRectToCanvas: no \"MiddleLayer\" with a rectangle transform");
        var layerCorners = GetWorldCorners(layer);
        var corners = GetWorldCorners(rectTransform);
        float A = layerCorners[2].x, B = layerCorners[2].y;
        float W = Screen.width, H = Screen.height;
        var x = (A + corners[0].x) * W / A * 0.5f;
        var y = (B + corners[0].y) * H / B * 0.5f;
        var width = (A + corners[2].x) * W / A * 0.5f - x;
        var height = (B + corners[2].y) * H / B * 0.5f - y;
        return new Rect(x, y, width, height);
    }

    /// <summary>A new array of the four world corners: bottom left, top left, top right, bottom right (zeros for a missing rectangle).</summary>
    public static Vector3[] GetWorldCorners(RectTransform rectTran)
    {
        var corners = new Vector3[4];
        if (!IsNil(rectTran)) rectTran.GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// True when the smaller rectangle, centred on its pivot, lies inside the bigger one (world corners);
    /// false when either is missing.
    /// </summary>
    public static bool IsContainUI(RectTransform biggerOne, RectTransform smallerOne)
    {
        if (IsNil(biggerOne) || IsNil(smallerOne)) return false;
        var b = GetWorldCorners(biggerOne);
        var s = GetWorldCorners(smallerOne);
        var c = smallerOne.position;
        var hw = (s[2].x - s[0].x) / 2f;
        var hh = (s[2].y - s[0].y) / 2f;
        return b[0].x <= c.x - hw && b[2].x >= c.x + hw && b[0].y <= c.y - hh && b[2].y >= c.y + hh;
    }

    // ---- pointer ----

    private static Vector2 PointerPosition
    {
        get
        {
            var p = Input.mousePosition;
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>
    /// Moves <paramref name="childGo"/> to the pointer as a local point of <paramref name="parentGo"/>'s rectangle
    /// seen by <paramref name="uiCam"/> and returns that point; (0, 0) and nothing moved when it cannot.
    /// </summary>
    public static Vector2 MoveToMousePoint(SceneObject childGo, SceneObject parentGo, Camera uiCam)
    {
        if (IsNil(childGo) || IsNil(parentGo)) return Vector2.zero;
        var rt = parentGo.GetComponent<RectTransform>();
        if (rt == null || !RectUtil.ScreenPointToLocalPointInRectangle(rt, PointerPosition, Alive(uiCam), out var local))
            return Vector2.zero;
        childGo.transform.localPosition = new Vector3(local.x, local.y, 0f);
        return local;
    }

    /// <summary>True when <paramref name="go"/>'s rectangle contains the pointer as seen by <paramref name="uiCam"/>.</summary>
    public static bool ContainMousePoint(SceneObject go, Camera uiCam)
    {
        if (IsNil(go)) return false;
        var rt = go.GetComponent<RectTransform>();
        return rt != null && RectUtil.RectangleContainsScreenPoint(rt, PointerPosition, Alive(uiCam));
    }

    private static Camera? Alive(Camera? cam) => IsNil(cam) ? null : cam;

    /// <summary>
    /// (x, y, z, 1) of the first 3D collider in <paramref name="layerMask"/> under the pointer, seen from the
    /// current camera; (0, 0, 0, 0) on a miss or without a current camera.
    /// </summary>
    public static Vector4 GetScreenRaycast(int layerMask)
    {
        var cam = CameraUtils.GetCurCamera();
        if (IsNil(cam)) return Vector4.zero;
        var p = Input.mousePosition;
        var ray = cam!.ScreenPointToRay(new Vector3(p.x, p.y, 0f));
        if (!Physics3D.Raycast(ray, out var hit, float.PositiveInfinity, layerMask)) return Vector4.zero;
        return new Vector4(hit.point.x, hit.point.y, hit.point.z, 1f);
    }

    /// <summary>Even-odd crossing test of (x, y) against the collider's points in its local space (its offset not applied).</summary>
    public static bool IsLocalPositionInPolygon2D(float x, float y, PolygonCollider2D polygonCollider)
    {
        if (IsNil(polygonCollider)) return false;
        var points = polygonCollider.points;
        if (points == null || points.Length == 0) return false;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var pi = points[i];
            var pj = points[j];
            if ((y < pj.y) != (y < pi.y) && x < pi.x + (y - pi.y) * (pj.x - pi.x) / (pj.y - pi.y))
                inside = !inside;
        }
        return inside;
    }

    // ---- rendering ----

    /// <summary>Every particle system on <paramref name="root"/> and its active descendants is stopped, then played again.</summary>
    public static void PlayParticleSystems(SceneObject root)
    {
        if (IsNil(root)) return;
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>())
        {
            ps.Stop(false);
            ps.Play(false);
        }
    }

    /// <summary>Every renderer on the object and its descendants, inactive ones included, gets the sorting order, then the sorting layer.</summary>
    public static void RefreshLayerAndOrder(SceneObject targetObj, string sortingLayerName, int orderInLayer)
    {
        if (IsNil(targetObj)) return;
        foreach (var r in targetObj.GetComponentsInChildren<Renderer>(true))
        {
            r.sortingOrder = orderInLayer;
            r.sortingLayerName = sortingLayerName;
        }
    }

    /// <summary>The preferred size of the first layout element on the object, else its rectangle's size, else (0, 0).</summary>
    public static Vector2 GetPreferredSize(SceneObject gameObject)
    {
        if (IsNil(gameObject)) return Vector2.zero;
        var element = gameObject.GetComponent<ILayoutElement>();
        if (element != null) return new Vector2(element.preferredWidth, element.preferredHeight);
        var rt = gameObject.GetComponent<RectTransform>();
        return rt != null ? rt.rect.size : Vector2.zero;
    }

    /// <summary>Asks the font hook to begin loading <paramref name="fontName"/>.</summary>
    public static void BeginLoadFont(string fontName) => FontFallbackLoader.BeginLoadFont(fontName);

    // ---- screen capture ----

    /// <summary>
    /// Captures <paramref name="rect"/> of the screen at the end of this frame into a new 24-bit texture without
    /// mipmaps and hands it to <paramref name="callback"/>, which owns it; a rectangle without pixels or larger
    /// than <see cref="MAX_CAPTURE_SIZE"/> is logged and answered with null. Runs on the routine runner's default
    /// channel; the handle stops it.
    /// </summary>
    public static Routine? ScreenShot(Rect rect, Action<Texture2D?> callback) =>
        CoroutineHelper.Instance.StartCoroutine(Capture(rect, callback));

    public static void StopScreenShot(Routine handle)
    {
        if (handle == null) return;
        CoroutineHelper.Instance.StopCoroutine(handle);
    }

    private static IEnumerator Capture(Rect rect, Action<Texture2D?> callback)
    {
        yield return Wait.EndOfFrame;
        int w = (int)rect.width, h = (int)rect.height;
        Texture2D? texture = null;
        if (w is > 0 and <= MAX_CAPTURE_SIZE && h is > 0 and <= MAX_CAPTURE_SIZE)
        {
            texture = new Texture2D(w, h, TextureFormat.RGB24, false);
            texture.ReadPixels(rect, 0, 0);
            texture.Apply();
        }
        else
        {
            BaseLogger.Error("UIObjectTools.ScreenShot rect {0} cannot be captured", rect);
        }
        callback?.Invoke(texture);
    }

    /// <summary>
    /// Type lookup by name over a set of assemblies, each with the namespace that is put in front of a name
    /// that does not already start with it (none: the name is a full name). Hits and misses are cached.
    /// </summary>
    private sealed class TypeSource
    {
        private readonly (Assembly Assembly, string? Namespace)[] _parts;
        private readonly Dictionary<string, Type?> _cache = new(StringComparer.Ordinal);

        public TypeSource(params (Assembly, string?)[] parts) => _parts = parts;

        public Type? Find(string? typeName)
        {
            if (string.IsNullOrEmpty(typeName)) return null;
            if (_cache.TryGetValue(typeName, out var cached)) return cached;
            Type? found = null;
            foreach (var (assembly, ns) in _parts)
            {
                var fullName = ns == null || typeName.StartsWith(ns + ".", StringComparison.Ordinal) ? typeName : ns + "." + typeName;
                found = assembly.GetType(fullName, false);
                if (found != null) break;
            }
            _cache[typeName] = found;
            return found;
        }
    }
}

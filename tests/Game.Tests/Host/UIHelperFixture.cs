using Engine.Core;
using Engine.Headless;
using Engine.Input;
using Engine.Lua;
using Engine.Mathematics;
using Engine.UI;
using Game.Tests.Base;
using GameEngine;
using GameEngine.Utils;
using Plugins;
using Plugins.Base;

namespace Game.Tests.Host;

/// <summary>
/// A headless engine with the game logger recording every level, plus builders for UI rectangles and an
/// optional Lua state that exports the script-facing helpers.
/// </summary>
[Collection("Engine")]
public abstract class UIHelperFixture : BaseFixture
{
    protected readonly List<string> logged = new();
    private global::Engine.Lua.LuaHost? _lua;

    protected UIHelperFixture()
    {
        Global.TestLevel = Global.TEST_LEVEL_ALL;
        BaseLogger.Init();
        BaseLogger.RegisterLogMsgCallback((m, _) => logged.Add(m));
    }

    public override void Dispose()
    {
        _lua?.Dispose();
        base.Dispose();
    }

    /// <summary>Lines logged through the game logger that contain <paramref name="text"/>.</summary>
    protected int LoggedCount(string text) => logged.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>A root rectangle of <paramref name="w"/> × <paramref name="h"/> centred on its pivot.</summary>
    protected static RectTransform Rect(string name, float w, float h, Vector2? pivot = null)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>A child rectangle of <paramref name="parent"/>.</summary>
    protected static RectTransform Child(RectTransform parent, string name = "child")
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        return rt;
    }

    protected static SceneObject Under(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        if (!active) o.SetActive(false);
        return o;
    }

    protected static void PointerAt(float x, float y) => ((ScriptedInputSource)Input.source!).Next().MouseMove(x, y);

    /// <summary>A Lua state exporting the helpers and the math value types.</summary>
    protected global::Engine.Lua.LuaHost Lua
    {
        get
        {
            if (_lua != null) return _lua;
            _lua = global::Engine.Lua.LuaHost.Create();
            _lua.Exports.RegisterValueTypes();
            _lua.Exports.Register(typeof(GameObjectHelper));
            _lua.Exports.Register(typeof(GameObjectExtensions));
            _lua.Exports.Register(typeof(RectTransformHelper));
            _lua.Exports.Register(typeof(UIObjectTools));
            return _lua;
        }
    }

    protected object?[] RunLua(string code, params (string Name, object? Value)[] globals)
    {
        foreach (var (name, value) in globals) Lua.Interpreter[name] = value;
        return Lua.DoString(code);
    }

    protected static void AssertClose(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= eps, $"expected {expected}, got {actual}");

    protected static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= eps, $"expected {expected}, got {actual}");

    protected static void AssertClose(Vector4 expected, Vector4 actual, float eps = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= eps, $"expected {expected}, got {actual}");
}

/*
 * Runs short Lua scripts against the helper classes to check what the binding layer adds to a
 * plain C# call: overload choice, value conversion, nil handling and error reporting. RunLua takes
 * a script and named objects that the script sees as variables, and returns the script's results
 * as an array. The tests compare that array and then look at the scene objects or the log for side
 * effects. Destroyed objects are passed in as live C# references, so Lua sees a value that is not
 * plain nil.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Game.Tests.Host;

/// <summary>The helpers as Lua calls them: signatures, overloads, and nil or destroyed objects from scripts.</summary>
public sealed class HelperLuaCallTests : UIHelperFixture
{
    [Fact]
    public void Object_setters_from_Lua_ignore_nil_and_destroyed_objects()
    {
        var go = new SceneObject("go");
        var gone = new SceneObject("gone");
        EngineObject.DestroyNow(gone);
        // The second call passes the transform and a z of 4, so the final position proves that it
        // took effect and that the ignored calls after it wrote nothing. activeSelf stands last in
        // the return list in order to read the state after the call before it.
        var r = RunLua("""
            GameObjectHelper.localPosition(go, 1, 2, 3)
            GameObjectHelper.localPosition(go.transform, 1, 2, 4)
            GameObjectHelper.localPosition(nil, 1, 2, 3)
            GameObjectHelper.localPosition(gone, 1, 2, 3)
            GameObjectHelper.localPosition(42, 1, 2, 3)
            GameObjectHelper.childrenLocalScale(nil, 1, 1, 1)
            GameObjectHelper.localPositionG(nil, 1, 1, 1)
            GameObjectExtensions.SetParticleScale(go, 2, 3, true)
            return GameObjectHelper.SetGameObjectActive(nil, true), GameObjectHelper.SetGameObjectActive(gone, true),
                   GameObjectHelper.SetGameObjectActive(go, false), go.activeSelf
            """, ("go", go), ("gone", gone));
        Assert.Equal([false, false, true, false], r);
        Assert.Equal(new Vector3(1, 2, 4), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 3, 1), go.transform.localScale);
    }

    [Fact]
    public void Tools_from_Lua_log_and_answer_nil_for_missing_objects()
    {
        var go = new SceneObject("go", typeof(RectTransform));
        var gone = new SceneObject("gone");
        EngineObject.DestroyNow(gone);
        // Asking twice for an Image must give the same component, which a == b and a found.Length
        // of 1 confirm. IsNil answers true for nil and for a destroyed object, but false for a
        // live one.
        var r = RunLua("""
            local a = UIObjectTools.AddMissingComponent(go, 'Image')
            local b = UIObjectTools.AddMissingComponent(go, 'Image')
            local none = UIObjectTools.AddMissingComponent(go, 'NoSuchWidget')
            local found = UIObjectTools.FindComponentsInChild('Image', go)
            return UIObjectTools.FindChild(nil, 'x/y') == nil, UIObjectTools.FindChild(gone, 'x') == nil,
                   a == b, none == nil, found.Length,
                   UIObjectTools.IsNil(nil), UIObjectTools.IsNil(gone), UIObjectTools.IsNil(go),
                   UIObjectTools.GetScreenRaycast(-1).w
            """, ("go", go), ("gone", gone));
        // Integers are widened to long and floats to double, so the comparison does not depend on
        // which numeric type crossed from Lua.
        Assert.Equal([true, true, true, true, 1L, true, true, false, 0.0], r.Select(v => v is int i ? (long)i : v is float f ? (double)f : v));
        Assert.Equal(1, LoggedCount("UIObjectTools.FindChild parent is null (x/y)"));
        Assert.Equal(1, LoggedCount("AddMissiongComponent NoSuchWidget can't find type"));
    }

    [Fact]
    public void AddChild_overloads_resolve_from_Lua()
    {
        var parent = new SceneObject("parent") { layer = 5 };
        var template = new SceneObject("template");
        // The three calls differ only in their arguments: none, a boolean, or a template object.
        // The third result tells the overloads apart, since its name comes from cloning the
        // template. The layer 5 on b is taken from the parent.
        var r = RunLua("""
            local a = UIObjectTools.AddChild(parent)
            local b = UIObjectTools.AddChild(parent, true)
            local c = UIObjectTools.AddChild(parent, template)
            return a.transform.parent == parent.transform, b.layer, c.name
            """, ("parent", parent), ("template", template));
        Assert.Equal([true, 5L, "template(Clone)"], r.Select(v => v is int i ? (long)i : v));
        Assert.Equal(3, parent.transform.childCount);
    }

    [Fact]
    public void Value_results_and_vector_arguments_cross_from_Lua()
    {
        var org = new SceneObject("org").transform;
        org.position = new Vector3(1, 0, 0);
        var dest = new SceneObject("dest").transform;
        dest.position = new Vector3(0, 5, 0);
        // 0.0004 seconds rounds to no whole millisecond, so s.x is 0 and s.z keeps the velocity 3.
        // The offset (0, 0, 2) from org at (1, 0, 0) is world (1, 0, 2), which seen from dest at
        // (0, 5, 0) is (1, -5, 2).
        var r = RunLua("""
            local s = GameObjectHelper.SpringDampen(Vector2(3, -2), 10, 0.0004)
            local p = GameObjectHelper.GetRebindPos(org, dest, Vector3(0, 0, 2))
            return s.x, s.z, p.x, p.y, p.z
            """, ("org", org), ("dest", dest));
        Assert.Equal([0.0, 3.0, 1.0, -5.0, 2.0], r.Select(Convert.ToDouble));
    }

    [Fact]
    public void A_screen_shot_callback_from_Lua_gets_the_texture_after_the_frame()
    {
        // got is a global, so it survives this script and can be read by the later DoString calls.
        // It must still be nil until a frame has been stepped.
        RunLua("""
            got = nil
            handle = UIObjectTools.ScreenShot(Rect(0, 0, 3, 2), function(tex) got = tex end)
            """);
        Assert.Null(Lua.DoString("return got")[0]);
        Engine.Step();
        Assert.Equal([3L, 2L], Lua.DoString("return got.width, got.height").Select(v => v is int i ? (long)i : v));
    }

    [Fact]
    public void A_wrongly_typed_argument_is_logged_and_answers_nil_without_an_error_into_Lua()
    {
        var go = new SceneObject("go");
        var lines = new List<string>();
        LogHandler onLog = (m, _, kind) => { if (kind == LogKind.Error) lines.Add(m); };
        EngineLog.MessageReceived += onLog;
        object?[] r;
        try
        {
            // The method wants a scene object but gets a transform. The return line is reached
            // only if no Lua error was raised, and its last call shows that a correct call still
            // works afterwards.
            r = RunLua("""
                local ok, err = true, GameObjectHelper.SetGameObjectActive(go.transform, false)
                return ok, err, go.activeSelf, GameObjectHelper.SetGameObjectActive(go, true)
                """, ("go", go));
            // Draining has to happen while onLog is still attached, or the queued line would be
            // missed.
            MainThread.Drain(); // the line is written from the main-thread queue
        }
        finally
        {
            // The event is static, so the handler is removed even when the script fails; otherwise
            // it would keep collecting lines from later tests.
            EngineLog.MessageReceived -= onLog;
        }
        Assert.True(Equals(r[0], true), "err: " + r[1]);
        Assert.Null(r[1]);
        Assert.Equal([true, true], r[2..]);
        var line = Assert.Single(lines);
        Assert.Contains("Lua call of SetGameObjectActive", line);
        Assert.Contains(":1:", line); // the script's line
    }
}

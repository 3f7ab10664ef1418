/*
 * Exercises clip playback and position constraints on small scenes built in code, with no content
 * files. Each test builds its objects, steps the inherited engine a set number of frames and
 * compares transforms, renderer values or log entries with figures worked out from the elapsed
 * time. The clip tests share one helper that turns tuples into a clip and another that makes a
 * parent with one child, so binding paths are either empty or "child". The constraint tests place
 * sources and a constrained object by world position and need a single step to see the result.
 * Simulated time comes only from stepping, so a frame count stands for an exact duration.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public sealed class ClipPlayerTests : EngineTestBase
{
    /// <summary>
    /// Length of one engine step in seconds; 30 steps are 0.5 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test here starts from this fixed step
    /// even though Time is static and an earlier test may have changed it.
    /// </summary>
    public ClipPlayerTests() => Time.fixedDeltaTime = 0.02f;

    /// <summary>
    /// Each tuple becomes one binding. The path is relative to the object holding the player, and
    /// an empty path means that object itself.
    /// </summary>
    private static AnimClip Clip(string name, float length, ClipWrapMode wrap, params (string path, string type, string prop, AnimCurve curve)[] b)
    {
        var c = new AnimClip { name = name, length = length, wrapMode = wrap };
        foreach (var (path, type, prop, curve) in b) c.AddBinding(new ClipBinding(path, type, prop, curve));
        return c;
    }

    /// <summary>
    /// The child's name matters: the clips below find it by the path "child", while the player sits
    /// on the root.
    /// </summary>
    private static (SceneObject root, Transform child) Tree()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, false);
        return (root, child.transform);
    }

    /// <summary>
    /// After 30 steps t is 0.5, so every target on the ramp must read 5 and the alpha, which runs
    /// from 1 down to 0, must read 0.5.
    /// </summary>
    [Fact]
    public void Each_binding_kind_is_sampled()
    {
        var (root, child) = Tree();
        var sprite = child.sceneObject.AddComponent<SpriteRenderer>();
        var mr = child.sceneObject.AddComponent<MeshRenderer>();
        mr.sharedMaterial = new Material(BuiltinShaders.unlit) { name = "m" };
        var ramp = AnimCurve.Linear(0, 0, 1, 10);
        var clip = Clip("all", 1f, ClipWrapMode.ClampForever,
            ("child", "Transform", "localPosition.y", ramp),
            ("child", "Transform", "localScale.x", ramp),
            ("child", "Transform", "localEulerAngles.z", ramp),
            ("child", "SpriteRenderer", "color.a", AnimCurve.Linear(0, 1, 1, 0)),
            ("child", "MeshRenderer", "material._Cutoff", ramp),
            ("", "Transform", "localPosition.x", ramp));
        var player = root.AddComponent<ClipPlayer>();
        player.clip = clip;
        player.Play();
        engine.StepFrames(30);
        var t = 30 * Frame;
        Assert.Equal(10 * t, child.localPosition.y, 3);
        Assert.Equal(10 * t, child.localScale.x, 3);
        Assert.Equal(10 * t, child.localEulerAngles.z, 2);
        Assert.Equal(1 - t, sprite.color.a, 3);
        // Read back through the renderer instead of a kept reference, so the check holds whichever
        // material object the renderer ends up with.
        Assert.Equal(10 * t, mr.sharedMaterial!.GetFloat("_Cutoff"), 3);
        Assert.Equal(10 * t, root.transform.localPosition.x, 3);
        // A binding that can't be resolved is logged as a warning, so an empty list proves that
        // all six found their target.
        Assert.Empty(Logged(LogKind.Warning));
    }

    [Fact]
    public void Active_self_binding_switches_the_object()
    {
        var (root, child) = Tree();
        // The infinite tangents make this a step: the value stays 1 until 0.25 s and is then 0,
        // with no values in between that would have to be read as on or off.
        var blink = new AnimCurve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(0.25f, 0, float.PositiveInfinity, 0));
        var player = root.AddComponent<ClipPlayer>();
        player.clip = Clip("blink", 0.5f, ClipWrapMode.Once, ("child", "SceneObject", "activeSelf", blink));
        player.Play();
        engine.StepFrames(5);
        Assert.True(child.sceneObject.activeSelf);
        // 25 steps in total are about 0.417 s, past the switch at 0.25 s but before the clip ends
        // at 0.5 s, so the change comes from the curve and not from stopping.
        engine.StepFrames(20);
        Assert.False(child.sceneObject.activeSelf);
    }

    /// <summary>
    /// The two clips drive different axes, so what the first leaves behind in x can't disturb the
    /// check of the second in y.
    /// </summary>
    [Fact]
    public void Once_stops_at_the_end_and_holds_the_last_sample_while_loop_wraps()
    {
        var (root, child) = Tree();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(Clip("move", 0.5f, ClipWrapMode.Once, ("child", "Transform", "localPosition.x", AnimCurve.Linear(0, 0, 0.5f, 5))), "move");
        player.AddClip(Clip("spin", 0.5f, ClipWrapMode.Loop, ("child", "Transform", "localPosition.y", AnimCurve.Linear(0, 0, 0.5f, 5))), "spin");
        Assert.True(player.Play("move"));
        // 40 steps are about 0.67 s, beyond the 0.5 s length; the state's time must stop at 0.5
        // and not run on.
        engine.StepFrames(40);
        Assert.False(player.isPlaying);
        Assert.Equal(5f, child.localPosition.x, 4);
        Assert.Equal(0.5f, player["move"]!.time, 4);
        // Moving the child by hand shows that a stopped player no longer writes: if it still
        // sampled its last frame, x would jump back to 5.
        child.localPosition = Vector3.zero;
        engine.StepFrames(5);
        Assert.Equal(0f, child.localPosition.x);

        Assert.True(player.Play("spin"));
        engine.StepFrames(45); // 0.75 s: a quarter past the loop point
        Assert.True(player.isPlaying);
        // 0.75 s wraps to 0.25 s on a slope of 10 per second, giving 2.5. The normalized time
        // isn't wrapped: 0.75 / 0.5 = 1.5.
        Assert.Equal(2.5f, child.localPosition.y, 2);
        Assert.Equal(1.5f, player["spin"]!.normalizedTime, 2);
    }

    [Fact]
    public void Missing_bindings_are_skipped_with_one_warning_per_clip()
    {
        var (root, child) = Tree();
        var ramp = AnimCurve.Linear(0, 0, 1, 1);
        var player = root.AddComponent<ClipPlayer>();
        // The first three bindings fail for different reasons: no such object, no such property,
        // and a component the child doesn't have. The fourth is valid and must still play.
        player.clip = Clip("broken", 1f, ClipWrapMode.Loop,
            ("nobody", "Transform", "localPosition.x", ramp),
            ("child", "Transform", "noSuchThing.x", ramp),
            ("child", "SpriteRenderer", "color.r", ramp),
            ("child", "Transform", "localPosition.z", ramp));
        player.Play();
        engine.StepFrames(30);
        // The clip is sampled over 30 steps, so a single entry shows that the warning is not
        // repeated per frame or per binding; its text carries the count.
        var warnings = Logged(LogKind.Warning).Select(e => e.Condition).ToArray();
        Assert.Single(warnings);
        Assert.Contains("3 binding(s) skipped", warnings[0]);
        Assert.Equal(0.5f, child.localPosition.z, 3);
        Assert.DoesNotContain(Logged(LogKind.Exception), _ => true);
    }

    [Fact]
    public void Play_automatically_plays_on_enable_with_scaled_time()
    {
        var (root, child) = Tree();
        // The root is inactive while the component is added and given its clip, so the enable that
        // starts playback comes when the clip is already set.
        root.SetActive(false);
        var player = root.AddComponent<ClipPlayer>();
        player.clip = Clip("auto", 1f, ClipWrapMode.Once, ("child", "Transform", "localPosition.x", AnimCurve.Linear(0, 0, 1, 1)));
        root.SetActive(true);
        Assert.True(player.isPlaying);
        // With a zero scale ten steps add no clip time, though the player counts as playing. Once
        // the scale is 1 again, six steps add 0.1 s, which the curve maps to 0.1.
        Time.timeScale = 0f;
        engine.StepFrames(10);
        Assert.Equal(0f, child.localPosition.x, 5);
        Time.timeScale = 1f;
        engine.StepFrames(6);
        Assert.Equal(0.1f, child.localPosition.x, 3);
    }

    [Fact]
    public void Clip_assets_load_from_a_bundle_and_play_while_broken_ones_are_logged_and_null()
    {
        // The broken assets log errors on purpose; this keeps them off the console, while Logged
        // still returns them for the checks below.
        EngineLog.consoleEnabled = false;
        var w = new global::Content.Build.BundleWriter("anim/clips.assetbundle");
        // Four ways to store a clip: a JSON payload, a "clip" node in the asset's own data, a
        // payload cut off in the middle, and nothing at all. The last two must load as null and
        // log an error naming the asset, not throw.
        w.AddAsset("rise", "clip", payload: System.Text.Encoding.UTF8.GetBytes("""
            {"length": 1, "wrap": "once", "bindings": [
              {"path": "child", "type": "Transform", "property": "localPosition.y", "curve": {"keys": [[0, 0, 0, 0], [1, 4, 0, 0]]}}]}
            """), payloadExtension: "json");
        w.AddAsset("inline", "clip", new System.Text.Json.Nodes.JsonObject { ["clip"] = System.Text.Json.Nodes.JsonNode.Parse("""{"length": 2, "bindings": []}""") });
        w.AddAsset("broken", "clip", payload: System.Text.Encoding.UTF8.GetBytes("{ \"length\": "), payloadExtension: "json");
        w.AddAsset("empty", "clip");
        var bundle = Engine.Assets.Bundle.LoadFromMemory(w.Build())!;

        var rise = bundle.LoadAsset<AnimClip>("rise")!;
        Assert.Equal(2f, bundle.LoadAsset<AnimClip>("inline")!.length);
        Assert.Null(bundle.LoadAsset<AnimClip>("broken"));
        Assert.Null(bundle.LoadAsset<AnimClip>("empty"));
        Assert.Contains(Logged(LogKind.Error), e => e.Condition.Contains("broken") && e.Condition.Contains("not valid JSON"));
        Assert.Contains(Logged(LogKind.Error), e => e.Condition.Contains("empty") && e.Condition.Contains("neither a payload"));

        var (root, child) = Tree();
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(rise, "rise");
        player.Play("rise");
        // 90 steps are 1.5 s, past the 1 s length, so the child rests on the last key's value of
        // 4.
        engine.StepFrames(90);
        Assert.Equal(4f, child.localPosition.y, 3);   // a Once clip holds its last sample
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Clip_assets_read_from_json_and_bad_bindings_are_left_out()
    {
        EngineLog.consoleEnabled = false;
        // Only the first binding is complete. The second has no type or curve, and the third has a
        // number as its property, so each is dropped with one warning while the clip itself still
        // loads.
        var node = System.Text.Json.Nodes.JsonNode.Parse("""
            {"length": 2, "wrap": "loop", "bindings": [
              {"path": "a", "type": "Transform", "property": "localScale.y", "curve": {"keys": [[0, 1, 0, 0], [2, 3, 0, 0]]}},
              {"path": "b", "property": "localPosition.x"},
              {"property": 5}
            ]}
            """);
        var clip = AnimClip.FromJson(node, "test/clip")!;
        Assert.Equal(2f, clip.length);
        Assert.Equal(ClipWrapMode.Loop, clip.wrapMode);
        Assert.Single(clip.bindings);
        Assert.Equal(2, Logged(LogKind.Warning).Count());
        // A root that is not an object gives null. This runs after the warnings are counted, so
        // anything it logs doesn't affect that count.
        Assert.Null(AnimClip.FromJson(System.Text.Json.Nodes.JsonNode.Parse("[1]"), "test/bad"));
    }
}

/// <summary>
/// Checks the constraint's formula: the weighted mean of the source positions plus the offset,
/// blended from the rest position by the constraint's weight, and written only to the chosen axes.
/// </summary>
public sealed class PositionConstraintTests : EngineTestBase
{
    private static Transform At(string name, Vector3 p)
    {
        var o = new SceneObject(name);
        o.transform.position = p;
        return o.transform;
    }

    /// <summary>
    /// For "weighted mean", x is (1·2 + 3·0) / 4 = 0.5 and y is (1·0 + 3·4) / 4 = 3. For "x and z",
    /// the mean (1, 2, 0) plus the offset gives (1, 9, 1), but y stays at the object's own 0. An
    /// axis left out keeps the object's position, not the rest position, which is why "only x"
    /// still has z = 9.
    /// </summary>
    public static TheoryData<string, float, float, float, ConstraintAxis, Vector3, Vector3> Cases => new()
    {
        // name, weight a, weight b, constraint weight, axes, offset, expected (object starts at (0, 0, 9), rest (1, 1, 1))
        { "one source", 1, 0, 1, ConstraintAxis.X | ConstraintAxis.Y | ConstraintAxis.Z, Vector3.zero, new Vector3(2, 0, 0) },
        { "weighted mean", 1, 3, 1, ConstraintAxis.X | ConstraintAxis.Y | ConstraintAxis.Z, Vector3.zero, new Vector3(0.5f, 3, 0) },
        { "offset added", 1, 1, 1, ConstraintAxis.X | ConstraintAxis.Y | ConstraintAxis.Z, new Vector3(0, 0, 5), new Vector3(1, 2, 5) },
        { "half weight blends from rest", 1, 0, 0.5f, ConstraintAxis.X | ConstraintAxis.Y | ConstraintAxis.Z, Vector3.zero, new Vector3(1.5f, 0.5f, 0.5f) },
        { "only x", 1, 0, 1, ConstraintAxis.X, Vector3.zero, new Vector3(2, 0, 9) },
        { "x and z", 1, 1, 1, ConstraintAxis.X | ConstraintAxis.Z, new Vector3(0, 7, 1), new Vector3(1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Weights_offsets_and_axes(string name, float wa, float wb, float weight, ConstraintAxis axes, Vector3 offset, Vector3 expected)
    {
        var a = At("a", new Vector3(2, 0, 0));
        var b = At("b", new Vector3(0, 4, 0));
        var self = At("self", new Vector3(0, 0, 9));
        var c = self.sceneObject.AddComponent<PositionConstraint>();
        c.AddSource(new ConstraintSource(a, wa));
        c.AddSource(new ConstraintSource(b, wb));
        c.weight = weight;
        c.translationAxis = axes;
        c.translationOffset = offset;
        c.translationAtRest = Vector3.one;
        engine.Step();
        Assert.True((self.position - expected).magnitude < 1e-4f, $"{name}: {self.position}");
    }

    /// <summary>
    /// Three states in which nothing may move: the constraint is off, its only source is destroyed,
    /// or the weights add up to zero.
    /// </summary>
    [Fact]
    public void No_live_sources_or_inactive_constraint_leave_the_object_alone()
    {
        var a = At("a", new Vector3(2, 0, 0));
        var self = At("self", new Vector3(0, 0, 9));
        var c = self.sceneObject.AddComponent<PositionConstraint>();
        c.constraintActive = false;
        c.AddSource(new ConstraintSource(a, 1));
        engine.Step();
        Assert.Equal(new Vector3(0, 0, 9), self.position);
        c.constraintActive = true;
        EngineObject.DestroyNow(a.sceneObject);
        engine.Step();
        Assert.Equal(new Vector3(0, 0, 9), self.position);
        // A destroyed source keeps its slot, so index 0 is still valid for SetSource below.
        Assert.Equal(1, c.sourceCount);
        // This source is alive but weighs 0, so there is no weight to divide by and the object
        // must stay where it is.
        c.SetSource(0, new ConstraintSource(At("b", Vector3.one), 0));
        engine.Step();
        Assert.Equal(new Vector3(0, 0, 9), self.position);
    }
}

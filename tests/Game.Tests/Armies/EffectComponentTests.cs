/*
 * Attaches one effect component at a time to small scene objects, steps the engine a counted
 * number of frames, and reads back materials, transforms, active flags or destruction. Sixty
 * frames make one second and steps add up within a test, so each frame count is chosen to land
 * clearly before or after a threshold. Fields are set after AddComponent: what a component does on
 * being added happens with its defaults, and the test's values take effect from then on. Quad and
 * WithChildren build the objects, and AssertVec compares texture offsets and scales with a
 * tolerance.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>The template-borne effect components, driven by real engine frames (1/60 s each, time from 0).</summary>
[Collection("Engine")]
public sealed class EffectComponentTests : ArmiesFixture
{
    private static Material Mat(string name = "fx") => new(BuiltinShaders.unlit) { name = name };

    /// <summary>
    /// The material goes in as the shared one, so a test can keep it and see whether a component
    /// wrote to it or to a copy. The default object name is also what the log assertion for a sheet
    /// without frames looks for.
    /// </summary>
    private static (SceneObject go, MeshRenderer mr) Quad(string name = "quad", Material? mat = null)
    {
        var go = new SceneObject(name);
        go.AddComponent<MeshFilter>();
        var mr = go.AddComponent<MeshRenderer>();
        mr.sharedMaterial = mat ?? Mat();
        return (go, mr);
    }

    /// <summary>
    /// Offsets come from float time steps, so they are compared to four decimals and not exactly.
    /// </summary>
    private static void AssertVec(float x, float y, Vector2 v)
    {
        Assert.Equal(x, v.x, 4);
        Assert.Equal(y, v.y, 4);
    }

    [Fact]
    public void Sheet_shows_the_frame_of_engine_time_on_the_renderer_own_material_with_rows_from_the_top()
    {
        var shared = Mat();
        var (go, mr) = Quad(mat: shared);
        go.AddComponent<AnimatedTextureUV>();
        Engine.StepFrames(54); // 0.9 s: frame 9 = column 1, row 1
        Assert.Equal(0.9f, Time.time, 4);
        // The scale of 0.125 by 0.25 means 8 columns and 4 rows. Frame 9 is 1 * 8 + 1, so x is 1 *
        // 0.125, and y is 1 - (1 + 1) * 0.25 = 0.5, because texture v runs upward while rows count
        // from the top.
        AssertVec(0.125f, 0.5f, mr.sharedMaterial!.GetTextureOffset("_MainTex"));
        AssertVec(0.125f, 0.25f, mr.sharedMaterial.GetTextureScale("_MainTex"));
        Assert.NotSame(shared, mr.sharedMaterial);
        // The shared material must stay at offset 0, otherwise every object using it would animate
        // along.
        AssertVec(0, 0, shared.GetTextureOffset("_MainTex"));

        Engine.StepFrames(270); // 5.4 s: frame 54 wraps to 22 = column 6, row 2
        // There are 32 frames, so 54 - 32 = 22 = 2 * 8 + 6; that gives x = 6 * 0.125 = 0.75 and y
        // = 1 - 3 * 0.25 = 0.25.
        AssertVec(0.75f, 0.25f, mr.sharedMaterial.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void Sheet_with_no_tiles_or_frames_logs_once_and_stops_instead_of_dividing_by_zero()
    {
        var (go, _) = Quad();
        var a = go.AddComponent<AnimatedTextureUV>();
        a.frameMax = 0;
        // Several frames are run so that a component that logged without disabling itself would
        // leave more than one entry.
        Engine.StepFrames(3);
        Assert.False(a.enabled);
        Assert.Single(Engine.Log, e => e.Condition.Contains("AnimatedTextureUV on quad", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_once_sheet_hides_at_the_last_frame_and_starts_again_from_frame_0_after_enable()
    {
        var (go, mr) = Quad();
        var a = go.AddComponent<AnimatedTextureUVEx>();
        a.isPlayOnce = true;
        a.uvAnimationTileX = 2;
        a.uvAnimationTileY = 2;
        a.frameMax = 4;
        // At ten frames a second, 0.2 s gives frame 2; at 0.5 s the result is 5, past the four
        // tiles, and the sheet stops.
        Engine.StepFrames(12); // 0.2 s after enable: frame 2
        Assert.Equal(2, a.index);
        Engine.StepFrames(18); // 0.5 s: frame 5 is past the last one
        Assert.True(a.hasStop);
        // A texture scale of zero is how the stopped sheet hides.
        AssertVec(0, 0, mr.sharedMaterial!.GetTextureScale("_MainTex"));

        a.enabled = false;
        // Re-enabling must restart the sheet's own clock. Counted from the first enable, the next
        // step would be at about 0.52 s, frame 5, and would stop again at once.
        a.enabled = true;
        Engine.Step();
        Assert.False(a.hasStop);
        Assert.Equal(0, a.index);
        AssertVec(0.5f, 0.5f, mr.sharedMaterial.GetTextureScale("_MainTex"));
        AssertVec(0, 0.5f, mr.sharedMaterial.GetTextureOffset("_MainTex"));
    }

    /// <summary>
    /// With two tiles each way the column is index % 2 and the row is index / 2, and y is 1 - (row
    /// + 1) * 0.5. Index 2 is column 0, row 1, which gives (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.5f)]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(3, 0.5f, 0f)]
    public void Tile_sheet_places_each_tile_rows_from_the_top(int index, float x, float y)
    {
        var (go, mr) = Quad();
        var t = go.AddComponent<TextureUVAnimation>();
        t.mTilingsX = t.mTilingsY = 2;
        t.SetTilingTex(index);
        AssertVec(x, y, mr.sharedMaterial!.GetTextureOffset("_MainTex"));
        AssertVec(0.5f, 0.5f, mr.sharedMaterial.GetTextureScale("_MainTex"));
    }

    [Fact]
    public void Tile_sheet_hides_until_its_start_then_runs_its_loops_and_destroys_its_object()
    {
        var tex = new Texture2D(4, 4) { name = "sheet" };
        var (go, mr) = Quad();
        var t = go.AddComponent<TextureUVAnimation>();
        // Checked before any step: the renderer is switched off as soon as the component is added.
        Assert.False(mr.enabled);
        t.mTex = tex;
        t.mTilingsX = t.mTilingsY = 2;
        t.mStartTime = 0.5f;
        t.changeInterval = 0.1f;
        t.LoopTimes = 1;
        // 20 frames are 0.33 s, short of the 0.5 s start; 35 frames are 0.58 s, past it.
        Engine.StepFrames(20);
        Assert.False(mr.enabled);
        Engine.StepFrames(15);
        Assert.True(mr.enabled);
        Assert.Same(tex, mr.sharedMaterial!.mainTexture);
        Engine.StepFrames(40); // four tiles at 0.1 s close the one loop
        Assert.True(go.IsDestroyed || go.IsPendingDestroy);
        // The count is still readable on the component after its object has been destroyed or
        // marked for it.
        Assert.Equal(1, t.mLoopCount);
    }

    [Fact]
    public void Tile_sheet_without_a_material_logs_and_stays_off_and_zero_loops_ends_after_showing()
    {
        var bare = new SceneObject("bare");
        bare.AddComponent<MeshRenderer>();
        var t = bare.AddComponent<TextureUVAnimation>();
        Assert.False(t.enabled);
        Assert.Contains(Engine.Log, e => e.Condition.Contains("mMat == null fatal error !!!", StringComparison.Ordinal));

        var (go, mr) = Quad();
        var z = go.AddComponent<TextureUVAnimation>();
        // With zero loops the quad becomes visible and stays: after two seconds the tile has not
        // advanced and the object is not destroyed.
        z.LoopTimes = 0;
        Engine.StepFrames(120);
        Assert.True(mr.enabled);
        Assert.False(go.IsDestroyed || go.IsPendingDestroy);
        Assert.Equal(0, z.mTilingsClick);
    }

    [Fact]
    public void Scroll_moves_the_offset_of_the_named_texture_only_while_the_renderer_is_enabled()
    {
        var (go, mr) = Quad();
        var s = go.AddComponent<ScrollBehaviour>();
        s.uvAnimationRate = new Vector2(0.6f, -1.2f);
        s.textureName = "_Noise";
        Engine.StepFrames(30);
        // Half a second at a rate of (0.6, -1.2) gives (0.3, -0.6).
        AssertVec(0.3f, -0.6f, mr.sharedMaterial!.GetTextureOffset("_Noise"));
        mr.enabled = false;
        Engine.StepFrames(30);
        AssertVec(0.3f, -0.6f, mr.sharedMaterial.GetTextureOffset("_Noise"));
        // The running offset goes on counting while the renderer is off, reaching one full
        // second's worth; only writing it to the material is skipped. The texture will therefore
        // jump ahead when the renderer returns.
        AssertVec(0.6f, -1.2f, s.uvOffset);
    }

    private static (SceneObject root, SceneObject[] kids) WithChildren(int n)
    {
        var root = new SceneObject("root");
        var kids = Enumerable.Range(0, n).Select(i => new SceneObject("c" + i)).ToArray();
        foreach (var k in kids) k.transform.SetParent(root.transform, false);
        return (root, kids);
    }

    [Fact]
    public void Delay_hides_children_for_its_time_and_a_disable_during_the_wait_restarts_the_wait()
    {
        var (root, kids) = WithChildren(2);
        var d = root.AddComponent<Delay>();
        d.delayTime = 0.5f;
        // No frame has run yet, so the children must be hidden at the moment the component is
        // added.
        Assert.All(kids, k => Assert.False(k.activeSelf));
        Engine.StepFrames(20);
        d.enabled = false;
        Assert.False(d.isInDelayProc);
        Engine.StepFrames(20); // past the first wait: the cancelled call must not show them
        Assert.All(kids, k => Assert.False(k.activeSelf));
        d.enabled = true;
        // The wait starts over at this enable: 25 frames are 0.42 s, still inside the 0.5 s, and
        // 35 frames are 0.58 s, after it.
        Engine.StepFrames(25);
        Assert.All(kids, k => Assert.False(k.activeSelf));
        Engine.StepFrames(10);
        Assert.All(kids, k => Assert.True(k.activeSelf));
        Assert.False(d.isInDelayProc);
    }

    /// <summary>
    /// The check at 10 frames (0.17 s) falls before the 0.25 s delay and the one at 20 frames (0.33
    /// s) after it. EmitterOn and None must leave the active flag of the target alone.
    /// </summary>
    [Theory]
    [InlineData(EffectTimeDelayMode.GameObjectOn, false, true)]
    [InlineData(EffectTimeDelayMode.GameObjectOff, true, false)]
    [InlineData(EffectTimeDelayMode.EmitterOn, false, false)]
    [InlineData(EffectTimeDelayMode.None, false, false)]
    public void Timed_action_acts_on_its_target_after_the_delay(EffectTimeDelayMode mode, bool startActive, bool endActive)
    {
        var target = new SceneObject("target");
        target.SetActive(startActive);
        var d = new SceneObject("timer").AddComponent<EffectTimeDelay>();
        d.ModeSet = mode;
        d.timeDelay = 0.25f;
        d.trans = target.transform;
        Engine.StepFrames(10);
        Assert.Equal(startActive, target.activeSelf);
        Engine.StepFrames(10);
        Assert.Equal(endActive, target.activeSelf);
    }

    [Fact]
    public void Timed_action_starts_and_stops_the_clip_player_and_survives_a_destroyed_target()
    {
        var target = new SceneObject("target");
        var cp = target.AddComponent<ClipPlayer>();
        // Automatic play is off, so a playing clip can only come from the timer.
        cp.playAutomatically = false;
        cp.clip = new AnimClip { name = "c", length = 10, wrapMode = ClipWrapMode.Loop };
        var d = new SceneObject("timer").AddComponent<EffectTimeDelay>();
        d.ModeSet = EffectTimeDelayMode.AnimationStart;
        d.timeDelay = 0.1f;
        d.trans = target.transform;
        Engine.StepFrames(10);
        Assert.True(cp.isPlaying);

        var gone = new SceneObject("gone");
        var d2 = new SceneObject("timer2").AddComponent<EffectTimeDelay>();
        d2.ModeSet = EffectTimeDelayMode.GameObjectOff;
        d2.timeDelay = 0.1f;
        d2.trans = gone.transform;
        // One frame lets the timer start waiting while its target exists; the target is then
        // destroyed before the 0.1 s are over. An exception during a frame ends up in the engine
        // log, which is why the log is searched.
        Engine.Step();
        EngineObject.DestroyNow(gone);
        Engine.StepFrames(10);
        Assert.DoesNotContain(Engine.Log, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void Self_ending_effect_with_nothing_playing_dies_on_the_first_positive_frame_time_and_mirrors_for_launcher_1()
    {
        var go = new SceneObject("fx");
        var m = go.AddComponent<EffectMono>();
        m.isNeedMirror = true;
        m.launcherForce = 1;
        // With time stopped the frame time is zero, so the effect must survive although nothing is
        // playing, yet the mirroring on x is already applied. Time.timeScale is global and has to
        // go back to 1 for the effect to end.
        Time.timeScale = 0;
        Engine.StepFrames(3);
        Assert.False(go.IsDestroyed);
        Assert.Equal(new Vector3(-1, 1, 1), go.transform.localScale);
        Time.timeScale = 1;
        Engine.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Self_ending_effect_lives_as_long_as_its_longest_playing_particle_system_or_clip()
    {
        var go = new SceneObject("fx");
        var ps = new SceneObject("ps");
        ps.transform.SetParent(go.transform, false);
        var sys = ps.AddComponent<ParticleSystem>();
        sys.main.duration = 0.5f;
        sys.main.loop = false;
        sys.main.startLifetime = new CurveValue(0.2f, 0.3f);
        var off = new SceneObject("off");
        off.transform.SetParent(go.transform, false);
        off.AddComponent<ParticleSystem>().main.duration = 9;
        off.SetActive(false);
        sys.Play();
        var m = go.AddComponent<EffectMono>();
        Engine.Step();
        // The lifetime is the duration plus the largest start lifetime: 0.5 + 0.3 = 0.8. The
        // system with a duration of 9 sits on an inactive child and does not count.
        Assert.Equal(0.8f, m.lifeTime, 4);
        // In total 46 frames are 0.77 s, before the end, and 56 frames are 0.93 s, after it.
        Engine.StepFrames(45);
        Assert.False(go.IsDestroyed);
        Engine.StepFrames(10);
        Assert.True(go.IsDestroyed);

        var looping = new SceneObject("loop");
        var l = looping.AddComponent<EffectMono>();
        // Nothing is playing here either, so without isLoop this object would be gone after its
        // first frame.
        l.isLoop = true;
        Engine.StepFrames(10);
        Assert.False(looping.IsDestroyed);
    }

    [Fact]
    public void Paused_game_keeps_particles_under_real_time_components_moving_and_running_time_leaves_them_alone()
    {
        var root = new SceneObject("fx");
        var a = new SceneObject("a");
        a.transform.SetParent(root.transform, false);
        var sys = a.AddComponent<ParticleSystem>();
        sys.main.duration = 100;
        root.AddComponent<EffectAllRealTime>();
        var single = new SceneObject("single").AddComponent<ParticleSystem>();
        single.main.duration = 100;
        single.sceneObject.AddComponent<EffectRealTime>();
        Engine.Step();

        Time.timeScale = 0;
        var before = (sys.time, single.time);
        Engine.StepFrames(30);
        // 30 frames are half a second of real time, which the components must feed to the particle
        // systems while scaled time stands still. EffectAllRealTime reaches a system on a child;
        // EffectRealTime serves the one on its own object.
        Assert.Equal(before.Item1 + 0.5f, sys.time, 2);
        Assert.Equal(before.Item2 + 0.5f, single.time, 2);
        Assert.True(sys.isPlaying);
        Assert.True(single.isPlaying);

        Time.timeScale = 1;
        var t0 = sys.time;
        Engine.StepFrames(30);
        Assert.Equal(t0 + 0.5f, sys.time, 2); // its own update only, not doubled
    }

    [Fact]
    public void Billboards_face_the_main_camera_in_their_own_ways()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.isMain = true;
        cam.transform.position = new Vector3(0, 10, -10);
        var full = new SceneObject("full").AddComponent<LookAtCameraBillboard>();
        var flat = new SceneObject("flat").AddComponent<LookAtCameraBillBoardY>();
        var ex = new SceneObject("ex").AddComponent<LookAtCameraBillboardEx>();
        foreach (var b in new LookAtCameraBillboard[] { full, flat, ex }) b.transform.position = new Vector3(0, 0, 0);
        Engine.Step();

        var toCam = new Vector3(0, 10, -10).normalized;
        Assert.True(Vector3.Dot(full.transform.forward, toCam) > 0.999f);
        // This variant ignores the height difference: the camera direction (0, 10, -10) flattens
        // to (0, 0, -1).
        Assert.True(Vector3.Dot(flat.transform.forward, new Vector3(0, 0, -1)) > 0.999f);
        Assert.True(Math.Abs(Vector3.Dot(ex.transform.up, toCam)) > 0.999f); // lies back: its up axis runs along the line of sight

        // Without a main camera a billboard keeps its rotation instead of failing.
        cam.isMain = false;
        cam.enabled = false;
        var lonely = new SceneObject("lonely").AddComponent<LookAtCameraBillboard>();
        Engine.StepFrames(2);
        Assert.Equal(Quaternion.identity, lonely.transform.rotation);
    }

    [Fact]
    public void Render_queue_fixer_sets_the_shared_queues_it_has_entries_for()
    {
        var (go, mr) = Quad();
        var a = Mat("a");
        var b = Mat("b");
        mr.sharedMaterials = [a, b];
        var q = go.AddComponent<SetRenderQueue>();
        q.queue = 3100;
        q.queues = [3200];
        Engine.Step();
        Assert.Equal(3200, a.renderQueue);
        // The list has one entry for two materials. The second one is not filled in from the
        // single queue value.
        Assert.NotEqual(3100, b.renderQueue);

        var (go2, mr2) = Quad("q2");
        var c = mr2.sharedMaterial!;
        var before = c.renderQueue;
        // Only the single value is set and the list stays at its default, so the material's queue
        // must not change.
        go2.AddComponent<SetRenderQueue>().queue = 4000;
        Engine.Step();
        Assert.Equal(before, c.renderQueue);
    }

    [Fact]
    public void Fan_shape_is_placed_scaled_by_radius_and_opened_by_angle()
    {
        var (go, mr) = Quad("fan");
        var f = go.AddComponent<FanShapedHelper>();
        f.ShowFanShape(new Vector3(1, 2, 3), new Vector3(1, 0, 0), 60, 10);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        // The scale is 0.24 per unit of radius on x and z, so 10 gives 2.4 and 5 gives 1.2 below;
        // y keeps 1.
        Assert.Equal(2.4f, go.transform.localScale.x, 4);
        Assert.Equal(1f, go.transform.localScale.y, 4);
        Assert.Equal(2.4f, go.transform.localScale.z, 4);
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.right) > 0.999f);
        Assert.Equal(60, mr.sharedMaterial!.GetFloat("_Angle"));

        // An object without a renderer has no material to take the angle, yet it must still be
        // scaled.
        var bare = new SceneObject("bare").AddComponent<FanShapedHelper>();
        bare.ShowFanShape(Vector3.zero, Quaternion.identity, 30, 5);
        Assert.Equal(1.2f, bare.transform.localScale.x, 4);
    }
}

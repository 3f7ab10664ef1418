/*
 * Drives UIAnimationHelper through whole clips by stepping the engine frame by frame and reading
 * the state of the animated objects. The constructor builds a view carrying the player and a child
 * box; Act and Clip make the actions and clips, Frames advances time, and X reads the box's
 * position. A clip must be in playable_list before it is started by name. Starting and posing
 * write values at once, while progress, end callbacks and stops asked for with StopPlay happen in
 * later steps.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Tests.Base;
using GameEngine.UI.Animation;

namespace Game.Tests.UIGraphics;

/// <summary>The UI clip player: starts, restarts, stops, pauses, posing, callbacks re-entering the player, action states.</summary>
[Collection("Engine")]
public sealed class UIAnimationHelperTests : BaseFixture
{
    private readonly SceneObject _view;
    private readonly UIAnimationHelper _player;
    private readonly RectTransform _box;

    /// <summary>
    /// The box is a child of the view, which the template copy test relies on. Its 50 × 40 size is
    /// the starting value that the size test expects to find.
    /// </summary>
    public UIAnimationHelperTests()
    {
        _view = new SceneObject("view", typeof(RectTransform));
        _player = _view.AddComponent<UIAnimationHelper>();
        _player.unscale = true;
        var o = new SceneObject("box", typeof(RectTransform));
        o.transform.SetParent(_view.transform, false);
        _box = (RectTransform)o.transform;
        _box.sizeDelta = new Vector2(50, 40);
    }

    /// <summary>
    /// Binds the action to the box unless a test replaces bind_obj. Arguments are numbered from 1,
    /// so f[0] lands in f_arg1. For a Position action the first three are the begin and the next
    /// three the end: 0, 0, 0, 100, 0, 0 moves x from 0 to 100.
    /// </summary>
    private UIAction Act(int type, float start, float length, params float[] f)
    {
        var a = new UIAction { bind_obj = _box.sceneObject, action_type = type, start_time = start, last_time = length };
        for (var i = 0; i < f.Length; i++) a.SetFArg(i + 1, f[i]);
        return a;
    }

    /// <summary>
    /// Without actions the list is empty, and the clip still runs for its length and then calls
    /// back.
    /// </summary>
    private static UIAnimationInfo Clip(string name, float length, params UIAction[] actions) =>
        new() { name = name, last_time = length, action_list = actions };

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step();
    }

    private float X => _box.anchoredPosition3D.x;

    [Fact]
    public void A_clip_ends_after_its_length_with_its_end_states_before_the_callback_and_a_restart_drops_the_old_callback()
    {
        _player.playable_list = [Clip("move", 1f, Act(UIAnimationType.Position, 0, 1, 0, 0, 0, 100, 0, 0)), Clip("other", 0.5f)];
        var calls = new List<string>();
        _player.StartPlay("move", () => calls.Add("first"));
        Assert.Equal(0f, X);
        // A step is about 1/60 s, so 31 steps come to about half of the one-second clip.
        Frames(31);
        Assert.InRange(X, 40f, 60f);
        _player.StartPlayMulti("move", () => calls.Add($"second at {X}"));    // restart: end state, then from 0
        Assert.Equal(0f, X);
        // "other" lasts about 30 steps and "move", restarted at the same moment, about 60. After
        // 40 steps just the first has called back, and after 70 both have.
        _player.StartPlayMulti("other", () => calls.Add("other"));
        Frames(40);
        Assert.Equal(["other"], calls);
        Frames(30);
        // The text was built inside the callback, so "at 100" proves that the end state was
        // written before the call. "first" is missing because the restart dropped it.
        Assert.Equal(["other", "second at 100"], calls);
        Frames(5);
        Assert.Equal(0, _player.playingCount);
    }

    [Fact]
    public void Stop_to_end_leaves_end_states_stop_leaves_objects_where_they_are_and_neither_calls_back()
    {
        _player.playable_list = [Clip("move", 1f, Act(UIAnimationType.Position, 0, 1, 0, 0, 0, 100, 0, 0))];
        var called = 0;
        _player.StartPlay("move", () => called++);
        Frames(20);
        // Writes the end state at once, without waiting for a step.
        _player.StopToEnd();
        Assert.Equal(100f, X);
        _player.StartPlay("move", () => called++);
        Frames(20);
        var at = X;
        // The 60 steps that follow would finish the clip if it still ran, so an unchanged X shows
        // that it really stopped.
        _player.StopPlay();
        Frames(60);
        Assert.Equal(at, X);
        Assert.Equal(0, called);
    }

    [Fact]
    public void Begin_states_duration_zero_and_size_from_the_current_value()
    {
        var second = new SceneObject("second", typeof(RectTransform));
        _player.playable_list =
        [
            Clip("c", 2f,
                Act(UIAnimationType.Position, 0.5f, 0.5f, 10, 0, 0, 20, 0, 0),
                Act(UIAnimationType.Position, 1.5f, 0.2f, 70, 0, 0, 80, 0, 0),
                Act(UIAnimationType.Size, 0, 1, 0, 0, 0, 100, 0),
                Act(UIAnimationType.Scale, 0.2f, 0f, 1, 1, 1, 3, 3, 3)),
        ];
        // The scale action gets an object of its own, so its result can be read apart from the
        // box.
        _player.playable_list[0].action_list![3].bind_obj = second;
        _player.StartPlay("c", null);
        Assert.Equal(10f, X);                      // only the first Position action's begin
        // The size action starts at time 0 with zero begin arguments, yet the start leaves the box
        // at its own 50 × 40.
        Assert.Equal(new Vector2(50, 40), _box.sizeDelta);
        // Fifteen steps are about 0.25 s: past the scale action at 0.2 s, and a quarter into the
        // size action.
        Frames(15);
        Assert.Equal(3f, second.transform.localScale.x);    // a zero-length action jumps to its end
        Assert.InRange(_box.sizeDelta.x, 51f, 99.9f);        // from the width read again at each update towards 100
        Assert.Equal(40f, _box.sizeDelta.y);
    }

    [Fact]
    public void Pause_resumes_from_the_paused_time_and_posing_clamps_to_the_clip_length()
    {
        _player.playable_list = [Clip("move", 2f, Act(UIAnimationType.Position, 0, 2, 0, 0, 0, 100, 0, 0))];
        _player.StartPlay("move", null);
        Frames(30);
        // The value is read after one more step, so it is the one that the paused clip settles on.
        _player.PauseAni("move", true);
        Frames(1);
        var paused = X;
        // About 5 s pass, more than the clip's 2 s. If paused time counted, the clip would be at
        // its end.
        Frames(300);
        Assert.Equal(paused, X);
        _player.PauseAni("move", false);
        Frames(1);
        // One step moves x by about 100 / 120 = 0.83, so a limit of 2 rules out a jump over the
        // paused time.
        Assert.InRange(X, paused, paused + 2f);

        // The time of 100 is cut to the clip's 2 s, which gives the end value. Posing leaves
        // nothing playing.
        _player.PlayToTime("move", 100f);
        Assert.Equal(100f, X);
        Assert.Equal(0, _player.playingCount);
    }

    [Fact]
    public void Callbacks_may_stop_or_restart_the_player_from_inside_its_step()
    {
        _player.playable_list = [Clip("a", 0.2f, Act(UIAnimationType.Position, 0, 0.2f, 0, 0, 0, 10, 0, 0)), Clip("b", 5f)];
        var passes = 0;
        // Registers itself again as the callback until the third pass. Three runs of 0.2 s need
        // about 36 steps, so 60 are enough.
        void Again()
        {
            passes++;
            if (passes < 3) _player.StartPlayMulti("a", Again);
        }
        _player.StartPlayMulti("a", Again);
        Frames(60);
        Assert.Equal(3, passes);                   // restarted from its own callback, twice

        _player.StartPlayMulti("b", null);
        var stopped = false;
        _player.StartPlayMulti("a", () => { _player.StopPlay(); stopped = true; });
        // The limit of 30 steps keeps the test from hanging if the callback never comes. The clip
        // needs about 12.
        for (var i = 0; i < 30 && !stopped; i++) Engine.Step();
        Assert.True(stopped);
        Assert.Equal(2, _player.playingCount);     // "b" still plays and "a" waits for its removal
        Frames(1);
        Assert.Equal(0, _player.playingCount);     // the stop is carried out at the next step
    }

    [Fact]
    public void Uv_interpolation_swaps_width_and_height_args_and_force_flags_use_their_thresholds()
    {
        var raw = _box.sceneObject.AddComponent<RawImage>();
        var uv = Act(UIAnimationType.UV, 0, 1, 0, 0, 0.1f, 0.2f, 1, 1, 0.3f, 0.4f);
        _player.playable_list = [Clip("uv", 1f, uv)];
        _player.StartPlay("uv", null);
        Assert.Equal(new Rect(0, 0, 0.1f, 0.2f), raw.uvRect);      // fixed begin: width f3, height f4
        // Halfway, width is (0.2 + 0.4) / 2 = 0.3 and height is (0.1 + 0.3) / 2 = 0.2. With width
        // and height the usual way round the two results would trade places.
        _player.PlayToTimeMulti("uv", 0.5f);
        Assert.Equal(0.3f, raw.uvRect.width, 4);                    // interpolated: width f4 → f8
        Assert.Equal(0.2f, raw.uvRect.height, 4);                   // height f3 → f7

        // The curve is flat at 0.5, so a forced 0.5 at the start can be told from the plain begin
        // value of 0.
        var curve = AnimCurve.Linear(0, 0.5f, 1, 0.5f);
        var alpha = Act(UIAnimationType.Alpha, 0, 1, 0, 1, 0.5f);
        alpha.curve = curve;
        var img = new SceneObject("img", typeof(RectTransform)).AddComponent<Image>();
        alpha.bind_obj = img.sceneObject;
        var mat = Act(UIAnimationType.CanvasRendererMaterialFloat, 0, 1, 0, 1, 0.5f);
        mat.curve = curve;
        mat.s_arg11 = "_Glow";
        mat.bind_obj = img.sceneObject;
        // The slot must exist before a material is put at index 0.
        img.canvasItem.materialCount = 1;
        img.canvasItem.SetMaterial(new global::Engine.Rendering.Material(global::Engine.Rendering.BuiltinShaders.ui), 0);
        _player.playable_list = [Clip("f", 1f, alpha, mat)];
        _player.StartPlay("f", null);
        Assert.Equal(0.5f, img.color.a, 4);                                        // forced at f3 = 0.5
        Assert.Equal(0f, img.canvasItem.GetMaterial(0)!.GetFloat("_Glow"), 4);     // not forced at 0.5
    }

    [Fact]
    public void Unknown_names_call_back_at_once_and_bad_argument_indices_are_logged()
    {
        var errors = new List<string>();
        // Keeps errors alone, because the exact list is compared at the end.
        LogHandler h = (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        EngineLog.MessageReceived += h;
        try
        {
            var called = 0;
            _player.StartPlay(() => called++);
            _player.StartPlayMulti("none", () => called++);
            _player.SafeStartPlay("none", () => called++);
            Assert.Equal(3, called);
            // The unknown name is used in three calls but appears once in the expected log, so two
            // of them must stay silent. The cost query answers -1.
            Assert.Equal(-1f, _player.GetCostTimeOfOneAnim("none"));
            var a = new UIAction();
            Assert.Equal(0f, a.GetFArg(0));
            Assert.Equal("err", a.GetSArg(15));
        }
        finally { EngineLog.MessageReceived -= h; }
        Assert.Equal(["ui_animation no any action", "ui_animation no action: none. node: view", "getfarg err:0", "getsarg err:15"], errors);
    }

    [Fact]
    public void Clips_stored_in_a_template_survive_a_copy()
    {
        // The types must be registered before the copy is made, since the clips are stored data
        // that the copy has to rebuild.
        TypeRegistry.RegisterAssembly(typeof(UIAnimationHelper).Assembly);
        var move = Act(UIAnimationType.Position, 0, 1, 0, 0, 0, 100, 0, 0);
        move.curve = AnimCurve.EaseInOut(0, 0, 1, 1);
        _player.playable_list = [Clip("move", 1f, move)];
        var copy = EngineObject.Instantiate(_view);
        var p = copy.GetComponent<UIAnimationHelper>()!;
        var a = p.playable_list![0].action_list![0];
        // The reference must point to the copy's own child. If it still pointed to the template's
        // box, playing the copy would move the wrong object.
        Assert.Same(copy.transform.GetChild(0).sceneObject, a.bind_obj);
        Assert.Equal(2, a.curve!.length);
        Assert.Equal(100f, a.f_arg4);
    }
}

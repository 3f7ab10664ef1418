/*
 * Drives CsTweenManager by hand: tests create tweens through its static DO methods, pass seconds
 * to Update and read the target back. The manager is a static singleton, so it is released before
 * and after each test to keep tweens from carrying over. Instance has to be read before a DO call,
 * because without a manager no tween is created. NeedDispose marks a tween that has ended, whether
 * by a kill, a lost target or a release.
 */
using CsTween;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class CsTweenManagerTests : BaseFixture
{
    public CsTweenManagerTests() => CsTweenManager.Release();

    public override void Dispose()
    {
        CsTweenManager.Release();
        base.Dispose();
    }

    private static Transform NewTransform() => new SceneObject("t").transform;

    [Fact]
    public void Four_quarter_steps_write_the_rates_and_the_fifth_completes()
    {
        var manager = CsTweenManager.Instance;
        var t = NewTransform();
        var done = 0;
        CsTweenManager.DOLocalMove(t, 1, 4, 0, 0, () => done++);
        var xs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            manager.Update(0.25f);
            xs.Add(t.localPosition.x);
        }
        // The fourth step reaches rate 1 and writes the end value, yet the callback has not run.
        // Completion needs elapsed time beyond the duration, so it comes with the fifth step.
        Assert.Equal([1f, 2f, 3f, 4f], xs);
        Assert.Equal(0, done);
        manager.Update(0.25f);
        Assert.Equal(1, done);
        Assert.Equal(0, manager.Count);
    }

    [Fact]
    public void Zero_duration_completes_at_once_and_a_lost_target_or_kill_never_calls_back()
    {
        var manager = CsTweenManager.Instance;
        var a = NewTransform();
        var done = new List<string>();
        CsTweenManager.DOLocalScale(a, 0, 2, 2, 2, () => done.Add("zero"));
        // Zero duration must not be divided by: the first update writes the final scale and runs
        // the callback.
        manager.Update(0.01f);
        Assert.Equal(new Vector3(2, 2, 2), a.localScale);
        Assert.Equal(["zero"], done);

        var b = NewTransform();
        var lost = CsTweenManager.DOMove(b, 1, 1, 1, 1, () => done.Add("lost"))!;
        var killed = CsTweenManager.DOMove(a, 1, 1, 1, 1, () => done.Add("killed"))!;
        manager.Update(0.1f);
        EngineObject.DestroyNow(b.sceneObject);
        CsTweenManager.Kill(killed);
        // Two seconds would complete both one-second tweens, so the unchanged list shows that
        // neither the lost nor the killed one calls back.
        manager.Update(2);
        manager.Update(2);
        Assert.Equal(["zero"], done);
        Assert.True(lost.NeedDispose && killed.NeedDispose);
        // The tween also lets go of its destroyed target.
        Assert.Null(lost.TargetObj);
        Assert.Equal(0, manager.Count);
    }

    [Fact]
    public void Pause_keeps_the_elapsed_time()
    {
        var manager = CsTweenManager.Instance;
        var t = NewTransform();
        var tween = CsTweenManager.DOLocalMove(t, 1, 10, 0, 0, null)!;
        manager.Update(0.5f);
        CsTweenManager.Pause(tween);
        // These ten seconds are not counted while paused. After resuming, 0.5 + 0.25 of the
        // duration gives x = 7.5.
        manager.Update(10);
        Assert.Equal(5f, t.localPosition.x, 4);
        CsTweenManager.Resume(tween);
        manager.Update(0.25f);
        Assert.Equal(7.5f, t.localPosition.x, 4);
    }

    [Fact]
    public void Euler_angles_are_interpolated_component_by_component()
    {
        var manager = CsTweenManager.Instance;
        var t = NewTransform();
        t.eulerAngles = new Vector3(0, 350, 0);
        CsTweenManager.DORotate(t, 1, 0, 10, 0, null);
        manager.Update(0.5f);
        // Halfway from 350 to 10 is (350 + 10) / 2 = 180: the angle takes the long way and not the
        // short one across zero.
        Assert.Equal(180f, t.eulerAngles.y, 2);
    }

    [Fact]
    public void Nothing_is_created_before_the_manager_exists()
    {
        var rt = new SceneObject("ui").AddComponent<RectTransform>();
        // Nothing in this test has read Instance yet, so the call returns null and must not create
        // the manager by itself.
        Assert.Null(CsTweenManager.DOAnchorPos(rt, 1, 5, 5, null));
        Assert.False(CsTweenManager.ExistsInstance);
        // Constructed while no manager exists, this tween is registered nowhere, and a manager
        // created later does not pick it up. With a manager present the constructor is enough to
        // register it, as the last test relies on.
        var standalone = new Tweener(TweenType.AnchoredPosition, rt, 1, null);
        CsTweenManager.Instance.Update(1);
        Assert.Equal(Vector2.zero, rt.anchoredPosition);
        Assert.False(standalone.NeedDispose);
    }

    [Fact]
    public void A_throwing_callback_runs_once_and_the_other_tweens_keep_advancing()
    {
        Plugins.Base.BaseLogger.Init();
        var manager = CsTweenManager.Instance;
        var targets = Enumerable.Range(0, 5).Select(_ => NewTransform()).ToArray();
        var throws = 0;
        // Targets 1 and 2 finish in the middle of the list in the same step, one of them throwing.
        // The tweens around them must neither skip a step nor take one twice: 1.5 of 2 seconds
        // gives 7.5.
        CsTweenManager.DOLocalMove(targets[0], 2, 10, 0, 0, null);
        CsTweenManager.DOLocalMove(targets[1], 0.1f, 10, 0, 0, null);
        CsTweenManager.DOLocalMove(targets[2], 0.1f, 10, 0, 0, () =>
        {
            throws++;
            throw new InvalidOperationException("callback broke");
        });
        CsTweenManager.DOLocalMove(targets[3], 2, 10, 0, 0, null);
        CsTweenManager.DOLocalMove(targets[4], 2, 10, 0, 0, null);
        manager.Update(0.5f);
        manager.Update(0.5f);
        manager.Update(0.5f);
        // Two more updates followed the throw, so the tween has to count as finished even though
        // its callback failed.
        Assert.Equal(1, throws);
        Assert.Equal(3, manager.Count);
        Assert.Equal(7.5f, targets[0].localPosition.x, 3);
        Assert.Equal(7.5f, targets[3].localPosition.x, 3);
        Assert.Equal(7.5f, targets[4].localPosition.x, 3);
        Assert.Contains("CsTween: completion callback failed: System.InvalidOperationException: callback broke", ReadLog());
    }

    [Fact]
    public void Callbacks_may_kill_other_tweens_start_new_ones_and_release_the_manager()
    {
        var manager = CsTweenManager.Instance;
        var a = NewTransform();
        var b = NewTransform();
        Tweener? other = null;
        Tweener? started = null;
        // Zero duration makes this callback run in the first update. The variable other is still
        // null here but is assigned before that, so the kill reaches the second tween.
        CsTweenManager.DOLocalMove(a, 0, 1, 0, 0, () =>
        {
            CsTweenManager.Kill(other);
            started = CsTweenManager.DOLocalMove(a, 1, 9, 0, 0, null);
        });
        var otherDone = false;
        other = CsTweenManager.DOLocalMove(b, 0.5f, 5, 0, 0, () => otherDone = true);
        manager.Update(0.1f);
        Assert.False(otherDone);
        Assert.Equal(1f, a.localPosition.x);
        manager.Update(0.5f);
        // The new tween runs from 1 to 9, and half its second gives 5. The 0.1 of the update that
        // started it does not count; otherwise x would be 5.8.
        Assert.Equal(5f, a.localPosition.x, 3);
        Assert.Equal(1, manager.Count);

        // Release runs from inside Update while another tween is still waiting behind this one.
        // The update must survive losing its manager, and the tween started earlier ends up marked
        // for disposal.
        CsTweenManager.DOLocalMove(b, 0, 1, 0, 0, CsTweenManager.Release);
        CsTweenManager.DOLocalMove(b, 1, 1, 0, 0, null);
        manager.Update(0.1f);
        Assert.False(CsTweenManager.ExistsInstance);
        Assert.True(started!.NeedDispose);
    }

    [Fact]
    public void Single_component_tweens_reread_the_untouched_parts()
    {
        var manager = CsTweenManager.Instance;
        var go = new SceneObject("ui");
        var rt = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 1);
        CsTweenManager.DOAnchorPosX(rt, 1, 10, null);
        CsTweenManager.DOGraphicAlpha(image, 1, 0, null);
        manager.Update(0.5f);
        // The y and the colour are changed from outside between two updates. Both must survive, so
        // each write takes the parts it does not tween from the target at that moment, not from
        // values stored at the start.
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, 7);
        image.color = new Color(0, 1, 0, image.color.a);
        manager.Update(0.25f);
        Assert.Equal(new Vector2(7.5f, 7), rt.anchoredPosition);
        Assert.Equal(new Color(0, 1, 0, 0.25f), image.color);

        CsTweenManager.DOImageFillAmount(image, 1, 0.5f, null);
        // Both tweens write the same property; the one created later writes last, so 0.25 stands.
        CsTweenManager.DOImageFillAmount(image, 1, 0.25f, null);
        manager.Update(2);
        Assert.Equal(0.25f, image.fillAmount);
    }

    /// <summary>
    /// The value is cut off, not rounded: 0.999 of 100 shows 99. Near 123 million a float can hold
    /// only multiples of 8, so 123456789 comes out as 123456792; counting in a wider type would
    /// change that text.
    /// </summary>
    [Theory]
    [InlineData(0L, 100L, 0.5f, "50")]
    [InlineData(0L, 100L, 0.999f, "99")]
    [InlineData(0L, 123456789L, 1f, "123456792")]
    public void Text_counter_counts_in_single_precision(long start, long target, float rate, string text)
    {
        var manager = CsTweenManager.Instance;
        var label = new SceneObject("label").AddComponent<Text>();
        CsTweenManager.DOTextCounter(label, 1000, start, target, null);
        manager.Update(rate * 1000);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Material_float_runs_from_the_given_start()
    {
        var manager = CsTweenManager.Instance;
        var material = new Engine.Rendering.Material(new Engine.Rendering.Shader("test", 2000, null, null, []));
        // The start value 0 is an argument here and is not read from the material, where this test
        // sets none.
        CsTweenManager.DOMaterialFloat(material, 1, "_AniFrame", 0, 1, null);
        manager.Update(0.25f);
        Assert.Equal(0.25f, material.GetFloat("_AniFrame"), 4);
    }

    /// <summary>Each kind of tween: its start as read from the target, halfway after half the duration.</summary>
    public static TheoryData<string, Func<SceneObject, Func<float[]>>, float[]> HalfwayCases() => new()
    {
        { "position", o => { o.transform.position = new Vector3(2, 4, 6); CsTweenManager.DOMove(o.transform, 1, 4, 8, 10, null); return () => V(o.transform.position); }, [3, 6, 8] },
        { "local position", o => { o.transform.localPosition = new Vector3(1, 1, 1); CsTweenManager.DOLocalMove(o.transform, 1, 3, 5, 7, null); return () => V(o.transform.localPosition); }, [2, 3, 4] },
        { "rotation", o => { o.transform.eulerAngles = new Vector3(0, 20, 0); CsTweenManager.DORotate(o.transform, 1, 0, 60, 0, null); return () => V(o.transform.eulerAngles); }, [0, 40, 0] },
        { "local rotation", o => { o.transform.localEulerAngles = new Vector3(0, 0, 10); CsTweenManager.DOLocalRotate(o.transform, 1, 0, 0, 30, null); return () => V(o.transform.localEulerAngles); }, [0, 0, 20] },
        { "local scale", o => { CsTweenManager.DOLocalScale(o.transform, 1, 3, 5, 7, null); return () => V(o.transform.localScale); }, [2, 3, 4] },
        { "anchored position", o => { Rect(o).anchoredPosition = new Vector2(10, 20); CsTweenManager.DOAnchorPos(Rect(o), 1, 30, 60, null); return () => V(Rect(o).anchoredPosition); }, [20, 40] },
        { "anchored y", o => { Rect(o).anchoredPosition = new Vector2(5, 10); CsTweenManager.DOAnchorPosY(Rect(o), 1, 30, null); return () => V(Rect(o).anchoredPosition); }, [5, 20] },
        { "size delta", o => { Rect(o).sizeDelta = new Vector2(100, 50); CsTweenManager.DOSizeDelta(Rect(o), 1, 200, 150, null); return () => V(Rect(o).sizeDelta); }, [150, 100] },
        { "canvas group alpha", o => { var g = o.AddComponent<CanvasGroup>(); CsTweenManager.DOCanvasGroupAlpha(g, 1, 0, null); return () => [g.alpha]; }, [0.5f] },
        { "graphic colour", o => { var i = o.AddComponent<Image>(); i.color = new Color(1, 0, 0, 1); CsTweenManager.DOGraphicColor(i, 1, 0, 1, 0, 0, null); return () => [i.color.r, i.color.g, i.color.b, i.color.a]; }, [0.5f, 0.5f, 0, 0.5f] },
        { "slider value", o => { var s = o.AddComponent<Slider>(); CsTweenManager.DOSliderValue(s, 1, 1, null); return () => [s.value]; }, [0.5f] },
    };

    private static float[] V(Vector3 v) => [v.x, v.y, v.z];

    private static float[] V(Vector2 v) => [v.x, v.y];

    /// <summary>
    /// The cast holds only for objects created with a RectTransform, which then serves as their
    /// transform.
    /// </summary>
    private static RectTransform Rect(SceneObject o) => (RectTransform)o.transform;

    [Theory]
    [MemberData(nameof(HalfwayCases))]
    public void Every_kind_starts_from_the_target_and_is_halfway_after_half_the_time(string kind, Func<SceneObject, Func<float[]>> start, float[] halfway)
    {
        var manager = CsTweenManager.Instance;
        // The start delegate prepares the target, starts the tween and returns a reader that is
        // called after the updates. The object gets a RectTransform so that the UI cases can cast
        // to it.
        var read = start(new SceneObject(kind, typeof(RectTransform)));
        // Two steps expose a tween that rereads its start each time: moving from 2 to 4 it would
        // reach 2.5 and then 3.25 instead of 3.
        manager.Update(0.25f);
        manager.Update(0.25f);
        var got = read();
        Assert.Equal(halfway.Length, got.Length);
        for (var i = 0; i < got.Length; i++) Assert.True(MathF.Abs(halfway[i] - got[i]) < 1e-3f, $"{kind}[{i}]: {got[i]}");
    }

    [Fact]
    public void A_target_of_the_wrong_kind_ends_the_tween_at_once_without_a_callback()
    {
        var manager = CsTweenManager.Instance;
        var plain = NewTransform();
        var called = false;
        // A plain transform is neither a RectTransform nor an Image. The constructor must accept
        // it without throwing; the tween then ends, drops its target and stays silent, although
        // the update of 2 seconds exceeds its duration.
        var size = new Tweener(TweenType.SizeDelta, plain, 1, () => called = true);
        var fill = new Tweener(TweenType.ImageFillAmount, plain, 1, () => called = true);
        manager.Update(2);
        Assert.True(size.NeedDispose && fill.NeedDispose);
        Assert.Null(size.TargetObj);
        Assert.False(called);
    }
}

/*
 * Exercises AnimSkillMgr on a small hierarchy that the constructor builds anew for each test, with
 * one template at "group/x". The manager is reached through a static instance, so it is released
 * before the hierarchy is built and again on disposal; otherwise banners or templates of one test
 * could reach the next.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Tests.Base;
using GameEngine.CharaSLG;

namespace Game.Tests.Armies;

/// <summary>Skill-name banners: copies per template, recycling parked far away, template lookups.</summary>
[Collection("Engine")]
public sealed class AnimSkillTests : BaseFixture
{
    private readonly SceneObject _root;

    public AnimSkillTests()
    {
        AnimSkillMgr.Release();
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        _root = new SceneObject("skills", typeof(RectTransform));
        _root.transform.SetParent(canvas.transform, false);
        var group = new SceneObject("group", typeof(RectTransform));
        group.transform.SetParent(_root.transform, false);
        var banner = new SceneObject("x", typeof(RectTransform));
        banner.transform.SetParent(group.transform, false);
        // The path handed to the manager starts below _root, so this banner is "group/x" and not
        // "skills/group/x".
        new SceneObject(AnimSkill.SPINE_ROOT, typeof(RectTransform)).transform.SetParent(banner.transform, false);
        AnimSkillMgr.Instance.InitRoot(_root);
    }

    public override void Dispose()
    {
        AnimSkillMgr.Release();
        base.Dispose();
    }

    [Fact]
    public void Banners_are_copies_recycled_far_away_and_reset_when_taken_again()
    {
        var mgr = AnimSkillMgr.Instance;
        Assert.True(mgr.IsInit());
        var a = mgr.CreateFly("group/x")!;
        var b = mgr.CreateFly("group/x")!;
        Assert.NotSame(a.GetGameObject(), b.GetGameObject());
        // Kept in a local because a gives up its object when disposed.
        var reused = a.GetGameObject()!;
        a.Dispose();
        Assert.Equal(AnimSkillMgr.FAR_AWAY_POS, reused.transform.localPosition);
        Assert.Null(a.GetGameObject());
        // A disposed banner answers with zero, although its former object is now parked at
        // FAR_AWAY_POS.
        Assert.Equal(Vector3.zero, a.GetPosition());

        // b still holds its own object, so the one parked by a is taken again and moved back to
        // zero.
        var c = mgr.CreateFly("group/x")!;
        Assert.Same(reused, c.GetGameObject());
        Assert.Equal(Vector3.zero, reused.transform.localPosition);
        Assert.Null(c.spineModel);
    }

    [Fact]
    public void A_missing_template_is_logged_and_Destroy_looks_templates_up_again()
    {
        var mgr = AnimSkillMgr.Instance;
        Assert.Null(mgr.CreateFly("nothing"));
        Assert.Contains(Engine.Log, e => e.Condition.Contains("no template nothing", StringComparison.Ordinal));
        var t = mgr.GetTemplate("group/x");
        Assert.False(t!.activeSelf);
        // Destroy resets the manager but leaves the template in the scene, so the next lookup
        // finds the same object without another InitRoot.
        mgr.Destroy();
        Assert.False(mgr.IsInit());
        Assert.Same(t, mgr.GetTemplate("group/x"));
    }
}

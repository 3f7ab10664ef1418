/*
 * Checks UIFollowTarget, a component that sits on the UI element itself and moves it. SetTarget is
 * called directly, while the start check and later updates run through Engine.Step. The
 * constructor sets up the same kind of camera pair that CameraUtils.InitCamera looks for.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Base;
using GameEngine.UI;
using GameEngine.Utils;

namespace Game.Tests.UI;

/// <summary>The single-element follower: placement through twin cameras, parking, dropping its target, the start check.</summary>
[Collection("Engine")]
public sealed class UIFollowTargetTests : BaseFixture
{
    public UIFollowTargetTests()
    {
        Cam(new SceneObject(CameraUtils.CAMERA_3D_NAME));
        var ui = new SceneObject("UICamera");
        ui.transform.SetParent(new SceneObject("UIRoot").transform, false);
        Cam(ui);
        CameraUtils.InitCamera();
    }

    private static void Cam(SceneObject o)
    {
        o.transform.position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.orthographic = true;
        c.orthographicSize = 5;
    }

    [Fact]
    public void The_element_follows_its_target_and_drops_it_when_unseen_on_the_big_map()
    {
        var target = new SceneObject("t");
        target.transform.position = new Vector3(1, 2, 0);
        var f = new SceneObject("marker", typeof(Engine.UI.RectTransform)).AddComponent<UIFollowTarget>();
        f.SetTarget(target.transform);
        // No frame has run yet, so SetTarget itself must place the element. The expected z is the
        // element's own, which leaves depth unchecked.
        Assert.True((f.transform.position - new Vector3(1, 2, f.transform.position.z)).sqrMagnitude < 1e-6f);

        // In this mode an inactive target is given up for good: one step parks the element, clears
        // the target and disables the component.
        f.UseBigmapCamera = true;
        target.SetActive(false);
        Engine.Step();
        Assert.Equal(UIFollowTarget._farAwayPos, f.transform.localPosition);
        Assert.Null(f.target);
        Assert.False(f.enabled);
    }

    [Fact]
    public void Starting_without_a_target_logs_and_switches_off()
    {
        var f = new SceneObject("marker", typeof(Engine.UI.RectTransform)).AddComponent<UIFollowTarget>();
        // The first step runs the start check.
        Engine.Step();
        Assert.False(f.enabled);
        Assert.Contains(Engine.Log, e => e.Condition == "Expected to have 'target' set to a valid transform");
    }
}

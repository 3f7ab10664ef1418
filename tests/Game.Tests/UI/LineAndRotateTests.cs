/*
 * Places lines and a spinner on the fixture's canvas and checks the width, anchored position and
 * angle that result. The line tests take their component from Line, which centres it in a 720 ×
 * 1280 parent, and give it ends either through SetPos or by binding transforms that are followed
 * as frames pass. The rotation test moves the clock by hand, so the order of its frames matters.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>Lines between two ends (no cameras here: world points are screen points) and stepped rotation.</summary>
[Collection("Engine")]
public sealed class LineAndRotateTests : UIFixture
{
    private UILine Line()
    {
        var parent = Rect("parent", new Vector2(720, 1280));
        var line = Rect("line", new Vector2(0, 4), parent: parent);
        return line.sceneObject.AddComponent<UILine>();
    }

    [Fact]
    public void A_line_spans_its_ends_and_the_same_ends_draw_once()
    {
        var line = Line();
        // The midpoint (410, 640) less the parent's centre (360, 640) gives the anchored position
        // (50, 0).
        line.SetPos(360, 640, 0, 460, 640, 0);
        line.SetPos(360, 640, 0, 460, 640, 0);
        Assert.Equal(1, line.drawCount);
        Assert.Equal(100f, line.rectTransform.rect.width, 2);
        Assert.Equal(new Vector2(50, 0), line.rectTransform.anchoredPosition);

        line.SetPos(360, 640, 0, 360, 740, 0);
        Assert.Equal(90f, line.transform.eulerAngles.z, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12f, 12f)]
    public void Meeting_ends_give_the_extension_as_width_and_no_angle(float extension, float width)
    {
        var line = Line();
        var end = new SceneObject("end").transform;
        end.position = new Vector3(400, 600, 0);
        // Both ends lie at (400, 600), so the distance is zero and only the extension is left as
        // width.
        line.BindEndPos(400, 600, 0, end, 0, 0, 0, extension);
        Assert.Equal(width, line.rectTransform.rect.width, 2);
        Assert.Equal(0f, line.transform.eulerAngles.z, 2);
    }

    [Fact]
    public void Binding_the_same_two_objects_again_keeps_the_old_offsets_and_bound_ends_follow()
    {
        var line = Line();
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        a.position = new Vector3(300, 640, 0);
        b.position = new Vector3(400, 640, 0);
        line.BindStartEndPos(a, b, 0, 0, 0, 0, 0, 0, 0);
        // The pair is already bound, so this call's offset of 50 is dropped.
        line.BindStartEndPos(a, b, 50, 0, 0, 0, 0, 0, 0);
        Assert.Equal(Vector3.zero, line.startBindObjOffset);
        // The next frame reads b again: 500 - 300 = 200.
        b.position = new Vector3(500, 640, 0);
        Frames(1);
        Assert.Equal(200f, line.rectTransform.rect.width, 2);
    }

    [Fact]
    public void Rotation_advances_in_interval_steps_at_most_one_per_frame()
    {
        var rt = Rect("spinner", new Vector2(10, 10));
        var spin = rt.sceneObject.AddComponent<UIKeepRotate>();
        spin.rotateSpd = 90;
        Frames(4);       // 4/64 s: one step of 0.05 s
        // One step is 90 degrees per second × 0.05 s = 4.5 degrees.
        Assert.Equal(4.5f, rt.localEulerAngles.z, 3);
        // Raises the cap on a frame's delta so that the half second below arrives whole and leaves
        // a backlog.
        Time.maximumDeltaTime = 1f;
        Clock.Advance(0.5);
        Engine.Step();   // a long frame: still one step
        Assert.Equal(9f, rt.localEulerAngles.z, 3);
        Frames(3);       // the backlog is worked off one step per frame
        // 9 + 3 × 4.5 = 22.5.
        Assert.Equal(22.5f, rt.localEulerAngles.z, 3);
    }
}

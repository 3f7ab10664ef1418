/*
 * Plays one scripted mouse press, drag and release through the engine and checks that
 * InputTouchSource shows it as finger 0, with the pointer position beside it.
 */
using Engine.Headless;
using Engine.Input;
using Engine.Mathematics;
using Engine.Tests.Core;

namespace Engine.Tests.Input;

/// <summary>The touch source over the platform input reports the mouse-made touches and the pointer of the frame.</summary>
public sealed class InputTouchSourceTests : EngineTestBase
{
    [Fact]
    public void Mouse_press_drag_and_release_reach_the_source_as_finger_0_with_the_pointer()
    {
        var src = Assert.IsType<ScriptedInputSource>(global::Engine.Input.Input.source);
        ITouchSource touches = InputTouchSource.instance;
        src.At(1).MousePress(100, 200);
        src.At(2).MouseMove(130, 200);
        src.At(3).MouseRelease();
        var seen = new List<string>();
        // The fourth step has no scripted input: the touch is gone, so nothing stands before the
        // bar, but the pointer keeps its last x of 130.
        for (var i = 0; i < 4; i++)
        {
            engine.Step();
            var line = string.Join(",", Enumerable.Range(0, touches.touchCount).Select(k =>
            {
                // Touches are read by index from 0 to touchCount - 1, which is separate from
                // fingerId.
                var t = touches.GetTouch(k);
                return $"{t.fingerId}:{t.phase}@{t.position.x:0}";
            }));
            seen.Add($"{line}|{touches.pointerPosition.x:0}");
        }
        Assert.Equal(["0:Began@100|100", "0:Moved@130|130", "0:Ended@130|130", "|130"], seen);
        Assert.Equal(new Vector2(130, 200), touches.pointerPosition);
    }
}

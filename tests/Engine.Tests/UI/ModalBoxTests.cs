/*
 * Feeds a RaylibModal with hand-made input snapshots instead of real window input and checks what
 * it reports back. ShowConfirm takes a callback, here _answers.Add, and HandleInput decides from
 * one snapshot whether to call it. The tests then compare the recorded answers and the open state.
 */
using Engine.Backends.Raylib;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The window's confirm box as an overlay canvas, answered from one frame's input (540 × 960 surface).</summary>
public sealed class ModalBoxTests : EngineTestBase
{
    // Surface points (bottom-left origin) of the buttons of a 420-unit panel centred on the surface.
    private static readonly Vector2 Confirm = new(404, 416), Cancel = new(136, 416), Outside = new(270, 700);

    private readonly RaylibModal _modal = new();
    /// <summary>
    /// Holds one entry per callback, in order: true for confirm, false for cancel. An empty list
    /// means that nothing was answered.
    /// </summary>
    private readonly List<bool> _answers = new();

    private static InputSnapshot Click(Vector2 at)
    {
        var s = new InputSnapshot { mousePosition = at, buttonsPressed = 1, buttonsDown = 1 };
        return s;
    }

    private static InputSnapshot KeyPress(Key key)
    {
        var s = new InputSnapshot();
        s.keysPressed.Add(key);
        return s;
    }

    /// <summary>
    /// A null expectation means the box stays open. An empty cancel label makes a box with only a
    /// confirm choice: Escape then confirms, and a click where the cancel button would be does
    /// nothing.
    /// </summary>
    public static TheoryData<string, string, bool?> Answers() => new()
    {
        { "click confirm", "退出", true },
        { "click cancel", "退出", false },
        { "click outside", "退出", null },
        { "enter", "退出", true },
        { "escape", "退出", false },
        { "escape", "", true },
        { "click cancel", "", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Buttons_and_keys_answer_the_box_and_other_input_leaves_it_open(string input, string cancel, bool? expected)
    {
        _modal.ShowConfirm("网络异常", "资源加载失败", "重试", cancel, _answers.Add);
        engine.Step();
        // The last arm treats any other name as Escape, so a new kind of input needs its own arm
        // above it.
        _modal.HandleInput(input switch
        {
            "click confirm" => Click(Confirm),
            "click cancel" => Click(Cancel),
            "click outside" => Click(Outside),
            "enter" => KeyPress(Key.Return),
            _ => KeyPress(Key.Escape),
        });

        // Comparing whole lists also proves that the callback ran no more than once.
        Assert.Equal(expected is { } e ? [e] : [], _answers);
        Assert.Equal(expected == null, _modal.isOpen);
    }

    [Fact]
    public void The_box_is_an_overlay_canvas_over_everything_that_shows_the_front_request_and_hides_when_answered()
    {
        _modal.ShowConfirm("first", "a", "OK", "No", _answers.Add);
        // Shown while the first box is open, so it has to wait its turn.
        _modal.ShowConfirm("second", "b", "OK", "", _answers.Add);
        var root = SceneObject.Find("ModalBox");
        Assert.NotNull(root);
        Assert.Equal(short.MaxValue, root!.GetComponent<Canvas>()!.sortingOrder);
        var texts = root.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains("first", texts);

        // Answering the first request brings up the second in the same call, without an engine
        // step in between.
        _modal.HandleInput(KeyPress(Key.Return));
        Assert.Contains("second", root.GetComponentsInChildren<Text>(true).Select(t => t.text));
        _modal.HandleInput(KeyPress(Key.Return));
        Assert.Equal([true, true], _answers);
        // Once the last request is answered the root object is deactivated rather than destroyed.
        Assert.False(root.activeSelf);
    }
}

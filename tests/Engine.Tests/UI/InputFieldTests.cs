/*
 * Drives a focused input field with scripted keys and checks its text, its label and the end of
 * the edit. Each batch of input is queued with Next() before the engine.Step() that consumes it,
 * and the field must be selected first to receive keys.
 */
using Engine.Core;
using Engine.Headless;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests : UITestBase
{
    [Fact]
    public void Typed_text_edits_at_the_caret_with_limit_backspace_and_return_ending_the_edit()
    {
        var es = new SceneObject("EventSystem");
        var system = es.AddComponent<EventSystem>();
        es.AddComponent<PointerInputModule>();
        var canvas = OverlayCanvas();
        var rt = Child(canvas.transform, "Field", new Vector2(200, 40));
        Add<Image>(rt);
        var field = Add<InputField>(rt);
        var label = Add<Text>(Child(rt, "Label", new Vector2(200, 40)));
        field.textComponent = label;
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        engine.Step();
        system.SetSelectedObject(rt.sceneObject);
        Assert.True(field.isFocused);
        var input = (ScriptedInputSource)Engine.Input.Input.source!;
        input.Next().Type("abc");
        engine.Step();
        Assert.Equal("abc", field.text);
        Assert.Equal("abc", label.text);
        input.Next().KeyTap(Key.Backspace);
        engine.Step();
        // The backspace left "ab", so three of the five places are free. x, y and z fill them; the
        // control character leaves no trace and w falls to the limit.
        input.Next().Type("xyz\u0001w");
        engine.Step();
        Assert.Equal("abxyz", field.text);
        input.Next().KeyTap(Key.Return);
        engine.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "abxyz" }, ended);
    }
}

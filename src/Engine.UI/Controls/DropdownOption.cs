using Engine.Rendering;

namespace Engine.UI;

/// <summary>One entry of a dropdown: its text and optional image.</summary>
[Engine.Core.SerializedType]
public sealed class DropdownOption
{
    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        this.text = text;
        this.image = image;
    }

    public string text = "";
    public Sprite? image;
}

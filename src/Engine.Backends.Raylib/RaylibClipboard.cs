/*
 * Passes clipboard text to and from raylib, turning null into an empty string both ways.
 */
using Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}

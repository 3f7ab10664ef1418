using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// The confirm box drawn over the game with raylib's immediate drawing: title, text and two buttons. It is
/// drawn into the window after the render surface, so it never shows in screenshots. Enter confirms, Escape
/// cancels; the answer is called on the main thread.
/// </summary>
public sealed class RaylibModal : IModalDialog
{
    private readonly Queue<(string title, string content, string confirm, string cancel, Action<bool> answer)> _queue = new();

    public bool isOpen => _queue.Count > 0;

    public void ShowConfirm(string title, string content, string confirm, string cancel, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _queue.Enqueue((title, content, string.IsNullOrEmpty(confirm) ? "OK" : confirm, cancel, answer));
    }

    /// <summary>Draws the open box into the window and handles its buttons (inside the window's draw bracket).</summary>
    public void DrawAndHandle(int windowW, int windowH)
    {
        if (_queue.Count == 0) return;
        var (title, content, confirm, cancel, answer) = _queue.Peek();
        int w = Math.Min(windowW - 40, 420), h = 180, x = (windowW - w) / 2, y = (windowH - h) / 2;
        RL.DrawRectangle(0, 0, windowW, windowH, new Color(0, 0, 0, 140));
        RL.DrawRectangle(x, y, w, h, new Color(40, 44, 52, 255));
        RL.DrawText(title, x + 16, y + 14, 20, Color.RayWhite);
        RL.DrawText(content, x + 16, y + 50, 16, Color.LightGray);
        var hasCancel = !string.IsNullOrEmpty(cancel);
        var ok = new Rectangle(x + w - 136, y + h - 52, 120, 36);
        var no = new Rectangle(x + 16, y + h - 52, 120, 36);
        Button(ok, confirm);
        if (hasCancel) Button(no, cancel);
        bool? result = null;
        if (RL.IsKeyPressed(KeyboardKey.Enter)) result = true;
        else if (RL.IsKeyPressed(KeyboardKey.Escape)) result = !hasCancel;
        else if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            var m = RL.GetMousePosition();
            if (RL.CheckCollisionPointRec(m, ok)) result = true;
            else if (hasCancel && RL.CheckCollisionPointRec(m, no)) result = false;
        }
        if (result is not { } r) return;
        _queue.Dequeue();
        Guard.Run(this, () => answer(r));
    }

    private static void Button(Rectangle r, string text)
    {
        RL.DrawRectangleRec(r, new Color(70, 110, 200, 255));
        RL.DrawText(text, (int)r.X + 12, (int)r.Y + 9, 18, Color.White);
    }
}

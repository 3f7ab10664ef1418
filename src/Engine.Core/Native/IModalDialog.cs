namespace Engine.Core;

/// <summary>A confirm box drawn by the window backend over the game.</summary>
public interface IModalDialog
{
    /// <summary>Shows the box; <paramref name="answer"/> is called once on the main thread, true for confirm.</summary>
    void ShowConfirm(string title, string content, string confirm, string cancel, Action<bool> answer);
}

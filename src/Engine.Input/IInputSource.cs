namespace Engine.Input;

/// <summary>Where input comes from: the window backend on the desktop, a scripted timeline in tests.</summary>
public interface IInputSource
{
    /// <summary>The input state at the start of this frame, with the key and button changes since the last poll.</summary>
    InputSnapshot Poll();
}

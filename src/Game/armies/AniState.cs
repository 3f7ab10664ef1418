namespace GameEngine.CharaSLG;

/// <summary>Recorded pause state of a frame model.</summary>
public enum AniState
{
    Running = 0,
    Pause = 1,
}

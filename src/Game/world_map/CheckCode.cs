namespace GameEngine.SceneNS;

/// <summary>The answer of the checks before a path search.</summary>
public enum CheckCode
{
    Success = 1,
    FromCantAttach = 2,
    ToCantAttach = 3,
    PathTooLong = 4,
}

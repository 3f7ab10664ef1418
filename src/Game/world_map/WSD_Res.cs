namespace GameEngine.SceneNS;

/// <summary>The Res section of a sub-world: nothing is read from it.</summary>
public sealed class WSD_Res
{
}

namespace GameEngine.SceneNS;

/// <summary>The fog areas of one scene.</summary>
public class BuildAreaFogData : BuildAreaTable<PieceSceneBuildFogArea>
{
}

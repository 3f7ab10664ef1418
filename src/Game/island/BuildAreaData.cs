namespace GameEngine.SceneNS;

/// <summary>The plain build areas of one scene.</summary>
public class BuildAreaData : BuildAreaTable<PieceSceneBuildArea>
{
}

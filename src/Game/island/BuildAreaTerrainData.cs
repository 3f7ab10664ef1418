namespace GameEngine.SceneNS;

/// <summary>The terrain areas of one scene.</summary>
public class BuildAreaTerrainData : BuildAreaTable<PieceSceneBuildTerrainArea>
{
}

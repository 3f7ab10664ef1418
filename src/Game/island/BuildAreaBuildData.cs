namespace GameEngine.SceneNS;

/// <summary>The building placement configurations of one scene.</summary>
public class BuildAreaBuildData : BuildAreaTable<PieceSceneBuildCfgArea>
{
}

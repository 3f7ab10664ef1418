namespace GameEngine.SceneNS;

/// <summary>The kind of a vein line.</summary>
public enum LingMaiType
{
    火灵脉 = 0,
    水灵脉 = 1,
}

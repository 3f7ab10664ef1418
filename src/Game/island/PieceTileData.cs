using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>Marks that a background piece exists; it holds nothing.</summary>
public class PieceTileData : IGameData
{
    public void readFile(BinaryReader br, int version)
    {
    }
}

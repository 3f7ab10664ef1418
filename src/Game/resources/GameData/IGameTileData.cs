namespace GameEngine.GameData;

/// <summary>Reads one tile of a header-mode data file from the reader's position.</summary>
public interface IGameTileData
{
    void readTile(BinaryReader br, int version);
}

namespace GameEngine.GameData;

/// <summary>One design-data record that reads itself from the reader's current position.</summary>
public interface IGameData
{
    void readFile(BinaryReader br, int version);
}

/*
 * Reads one placement record in stream order: sub type, count, then each SubBuild, which parses
 * its own bytes.
 */
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>A building placement configuration: its sub type and sub-buildings.</summary>
public class PieceSceneBuildCfgArea : IGameData
{
    public int sub_type;
    public List<SubBuild> sub_build_list = new();

    public void readFile(BinaryReader br, int version)
    {
        sub_type = br.ReadInt32();
        var n = IslandDataReading.Count(br, 24);
        // A new list replaces the old one, so reading again does not append.
        sub_build_list = new List<SubBuild>(n);
        for (var i = 0; i < n; i++)
        {
            var s = new SubBuild();
            s.readFile(br, version);
            sub_build_list.Add(s);
        }
    }
}

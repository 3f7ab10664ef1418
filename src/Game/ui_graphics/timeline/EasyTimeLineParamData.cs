/*
 * Reads a counted run of parameter records and hands them out as a new array.
 */
using GameEngine.GameData;

namespace GameEngine.UI.EasyTimeLine;

/// <summary>The parameter records of one timeline action.</summary>
public sealed class EasyTimeLineParamData
{
    public List<ParamDataBase> easy_time_line_params_list = new();

    public void readFile(BinaryReader br, int version)
    {
        var n = br.ReadInt32();
        // Filled aside and assigned last, so a read that throws leaves the earlier records in
        // place.
        var list = new List<ParamDataBase>();
        for (var i = 0; i < n; i++)
        {
            var p = new ParamDataBase();
            p.readFile(br);
            list.Add(p);
        }
        easy_time_line_params_list = list;
    }

    public ParamDataBase[] GetParamList() => easy_time_line_params_list.ToArray();
}

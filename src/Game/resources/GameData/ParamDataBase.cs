namespace GameEngine.GameData;

/// <summary>A generic parameter record: ints, strings and nested records, read depth first.</summary>
public class ParamDataBase
{
    /// <summary>Deepest nesting accepted; deeper files are refused instead of exhausting the stack.</summary>
    public const int MaxDepth = 64;

    public int param_type { get; set; } = -1;
    public int param_int_num { get; set; }
    public int[]? param_int_array { get; set; }
    public int param_string_num { get; set; }
    public string[]? param_string_array { get; set; }
    public int param_data_num { get; set; }
    public ParamDataBase[]? param_data_array { get; set; }

    /// <summary>Reads one record with its nested records; a count the remaining bytes cannot hold is refused.</summary>
    public void readFile(BinaryReader br) => Read(br, 0);

    private void Read(BinaryReader br, int depth)
    {
        if (depth >= MaxDepth) throw new InvalidDataException($"records nested deeper than {MaxDepth}");
        param_type = br.ReadInt32();
        param_int_num = br.ReadInt32();
        if (param_int_num > 0)
        {
            DataReading.CheckCount(br, param_int_num, 4);
            param_int_array = new int[param_int_num];
            for (var i = 0; i < param_int_num; i++) param_int_array[i] = br.ReadInt32();
        }
        param_string_num = br.ReadInt32();
        if (param_string_num > 0)
        {
            DataReading.CheckCount(br, param_string_num, 1);
            param_string_array = new string[param_string_num];
            for (var i = 0; i < param_string_num; i++) param_string_array[i] = br.ReadString();
        }
        param_data_num = br.ReadInt32();
        if (param_data_num > 0)
        {
            DataReading.CheckCount(br, param_data_num, 16);
            param_data_array = new ParamDataBase[param_data_num];
            for (var i = 0; i < param_data_num; i++)
            {
                var child = new ParamDataBase();
                param_data_array[i] = child;
                child.Read(br, depth + 1);
            }
        }
    }
}

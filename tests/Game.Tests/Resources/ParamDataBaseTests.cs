/*
 * Checks how ParamDataBase and AuditDataMgr decode binary content. Each test writes the expected
 * layout field by field into a memory stream, then hands it to the code under test as a
 * BinaryReader or as raw bytes in a BytesAsset. The order of the writes therefore is the format
 * being pinned, and changing one write shifts every field after it.
 */
using System.Text;
using Engine.Assets;
using GameEngine.GameData;

namespace Game.Tests.Resources;

[Collection("Engine")]
public sealed class ParamDataBaseTests : ResFixture
{
    /// <summary>
    /// The writer leaves the stream open so that it can be rewound and read. The reader's encoding
    /// throws on malformed UTF-8 instead of substituting characters.
    /// </summary>
    private static BinaryReader Reader(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), true)) write(w);
        ms.Position = 0;
        return new BinaryReader(ms, new UTF8Encoding(false, true));
    }

    private static void Leaf(BinaryWriter w, int type) { w.Write(type); w.Write(0); w.Write(0); w.Write(0); }

    [Fact]
    public void Records_are_read_depth_first_and_a_negative_count_keeps_its_value_with_no_array()
    {
        var p = new ParamDataBase();
        p.readFile(Reader(w =>
        {
            w.Write(7);
            w.Write(-1);
            w.Write(2); w.Write("a"); w.Write("bé");
            w.Write(2);
            // The first child has type 8, one integer (42), no strings and one nested leaf of type
            // 9. That leaf comes before sibling 10, which proves the depth-first order.
            w.Write(8); w.Write(1); w.Write(42); w.Write(0); w.Write(1); Leaf(w, 9);
            Leaf(w, 10);
        }));
        Assert.Equal((7, -1), (p.param_type, p.param_int_num));
        Assert.Null(p.param_int_array);
        Assert.Equal(["a", "bé"], p.param_string_array!);
        Assert.Equal([8, 10], p.param_data_array!.Select(c => c.param_type));
        Assert.Equal([42], p.param_data_array![0].param_int_array!);
        Assert.Equal(9, p.param_data_array[0].param_data_array![0].param_type);
        Assert.Equal(-1, new ParamDataBase().param_type);
    }

    [Fact]
    public void A_huge_count_and_deep_nesting_are_refused_before_allocating_or_recursing()
    {
        Assert.Throws<InvalidDataException>(() => new ParamDataBase().readFile(Reader(w => { w.Write(1); w.Write(int.MaxValue); })));
        Assert.Throws<InvalidDataException>(() => new ParamDataBase().readFile(Reader(w =>
        {
            // Each round is a record whose only child is the next round, giving 100,000 levels.
            for (var i = 0; i < 100_000; i++) { w.Write(1); w.Write(0); w.Write(0); w.Write(1); }
        })));
    }

    [Fact]
    public void Audit_map_reads_angle_x_first_and_locations_by_id_with_a_callback_on_any_file()
    {
        var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, new UTF8Encoding(false), true))
        {
            w.Write("AUDIT_MAP_DATA"); w.Write(1);
            foreach (var f in new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f }) w.Write(f);
            w.Write(12);
            w.Write(2);
            w.Write(5); w.Write(1f); w.Write(2f); w.Write(3f);
            // Reuses id 5, and the later entry wins: pos.X is 4, not 1.
            w.Write(5); w.Write(4f); w.Write(5f); w.Write(6f);
        }
        var calls = 0;
        var mgr = new AuditDataMgr();
        typeof(AuditDataMgr).GetField("_loadcallback", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(mgr, (Action)(() => calls++));
        mgr.initBindataCallBack(new BytesAsset(bytes.ToArray()));
        Assert.Equal((3f, 4f, 12), (mgr.baseInfo.angle_x, mgr.baseInfo.angle_y, mgr.baseInfo.map_id));
        Assert.True(mgr.IsLocationExsit(5));
        Assert.Equal(4f, mgr.GetLocationData(5)!.pos.X);
        mgr.initBindataCallBack(new BytesAsset(new byte[] { 3, 65, 66, 67 }));
        // Forty bytes end inside the sixth float, yet the callback still runs, making three calls.
        mgr.initBindataCallBack(new BytesAsset(bytes.ToArray()[..40]));
        Assert.Equal(3, calls);
    }
}

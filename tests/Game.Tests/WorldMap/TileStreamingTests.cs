/*
 * Checks which map blocks the world manager announces to its bind callbacks as a view window
 * moves. Open loads a one-layout world and opens it; a test then binds recording callbacks per
 * layer and drives BindItemCheckImpl with a new window, the previous window and a force flag, or
 * goes through SetPos and reopening. Callbacks append to _calls or update a set, and the
 * assertions compare that with the blocks the window covers.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class TileStreamingTests : WorldFixture
{
    private static CKorvWorldMgr Mgr => CKorvWorldMgr.instance;

    /// <summary>
    /// xUnit builds a new instance for each test, so this starts empty; within a test it must be
    /// cleared between steps.
    /// </summary>
    private readonly List<string> _calls = new();

    private void Open(int rows = 100, int cols = 100)
    {
        // The ids have to agree: layout 3 points at sub-world 10, and world 1 with layout 3 is
        // what gets opened.
        LoadFiles(WorldData.WorldFile(WorldData.World(1, WorldData.Use(3, 10, new Vector2Int(50, 50)))), WorldData.SubFile(WorldData.Sub(10, rows, cols)));
        OpenAndWait(1, 3);
    }

    private IRCBindFunc Rec(string tag) => (_, r, c) => _calls.Add($"{tag}{r},{c}");

    [Fact]
    public void The_object_layer_announces_blocks_row_major_and_a_shift_withdraws_then_adds_strips()
    {
        Open();
        Mgr.BindChangeFunc_ObjTile(Rec("+"), Rec("-"));
        // With blocks of 10 cells, rows 3 to 27 give blocks 0 to 3 (27 / 10 rounded up) and
        // columns 0 to 19 give 0 to 2, hence 12 calls.
        Mgr.BindItemCheckImpl(CKorvWorldMgr.BFC_OBJ_TILE, 3, 3, 0, 27, 19, null, false);
        Assert.Equal(["+0,0", "+0,1", "+0,2", "+1,0", "+1,1", "+1,2", "+2,0", "+2,1", "+2,2", "+3,0", "+3,1", "+3,2"], _calls);
        _calls.Clear();
        // Columns 10 to 30 give blocks 1 to 3, so column 0 leaves and column 3 enters.
        Mgr.BindItemCheckImpl(CKorvWorldMgr.BFC_OBJ_TILE, 3, 3, 10, 27, 30, (3, 0, 27, 19), false);
        Assert.Equal(["-0,0", "-1,0", "-2,0", "-3,0", "+0,3", "+1,3", "+2,3", "+3,3"], _calls);
        _calls.Clear();
        // Old and new windows are equal, so only the force flag can cause these calls.
        Mgr.BindItemCheckImpl(CKorvWorldMgr.BFC_OBJ_TILE, 3, 3, 10, 27, 30, (3, 10, 27, 30), true);
        Assert.Equal(12, _calls.Count(x => x[0] == '-'));
        Assert.Equal(12, _calls.Count(x => x[0] == '+'));
        Assert.True(_calls.FindLastIndex(x => x[0] == '-') < _calls.FindIndex(x => x[0] == '+'));
    }

    [Fact]
    public void Random_windows_keep_every_layer_equal_to_the_blocks_in_view()
    {
        Open(200, 200);
        var live = new HashSet<string>[3] { new(), new(), new() };
        for (var k = 0; k < 3; k++)
        {
            var layer = live[k];
            // HashSet.Add and Remove return false on a duplicate or a missing entry, which turns
            // an unbalanced announcement into a failure.
            IRCBindFunc add = (_, r, c) => Assert.True(layer.Add($"{r},{c}"), "added twice");
            IRCBindFunc del = (_, r, c) => Assert.True(layer.Remove($"{r},{c}"), "removed unannounced");
            if (k == 0) Mgr.BindChangeFunc_ObjTile(add, del);
            else if (k == 1) Mgr.BindChangeFunc_DataTile(add, del);
            else Mgr.BindChangeFunc_MiniTile(add, del);
        }
        // Closing empties the announced sets (without calls), so the model starts from nothing.
        Mgr.Close();
        // The fixed seed makes a failing step repeatable.
        var rnd = new Random(5);
        (int, int, int, int)? old = null;
        for (var step = 0; step < 200; step++)
        {
            var sr = rnd.Next(-3, 180);
            var sc = rnd.Next(-3, 180);
            var win = (sr, sc, sr + rnd.Next(0, 40), sc + rnd.Next(0, 40));
            var force = rnd.Next(10) == 0;
            foreach (var (type, s) in new[] { (0, 10), (1, 50), (2, 5) })
            {
                // Clamps to the last index of the 200-cell map; old and new windows must be
                // clamped alike.
                int Cl(int v) => Math.Clamp(v, 0, 199);
                var o = old.HasValue ? (Cl(old.Value.Item1), Cl(old.Value.Item2), Cl(old.Value.Item3), Cl(old.Value.Item4)) : ((int, int, int, int)?)null;
                Mgr.BindItemCheckImpl(type, 3, Cl(win.Item1), Cl(win.Item2), Cl(win.Item3), Cl(win.Item4), o, force);
                var expect = new HashSet<string>();
                for (var r = (int)Math.Floor(Cl(win.Item1) / (double)s); r <= (int)Math.Ceiling(Cl(win.Item3) / (double)s); r++)
                {
                    for (var c = (int)Math.Floor(Cl(win.Item2) / (double)s); c <= (int)Math.Ceiling(Cl(win.Item4) / (double)s); c++) expect.Add($"{r},{c}");
                }
                Assert.True(expect.SetEquals(live[type]), $"layer {type} step {step}");
            }
            old = win;
        }
    }

    [Fact]
    public void Only_bound_layers_speak_and_a_reopened_layout_gets_adds_only()
    {
        Open();
        Mgr.BindChangeFunc_DataTile(Rec("d+"), Rec("d-"));
        Mgr.SetPos(HexBase.RCToHPos(50, 50), true);
        Assert.All(_calls, x => Assert.StartsWith("d", x, StringComparison.Ordinal));
        Assert.NotEmpty(_calls);
        Mgr.BindChangeFunc_MiniTile(Rec("m+"), Rec("m-"));
        Assert.DoesNotContain(_calls, x => x.StartsWith('m'));
        Mgr.Close();
        _calls.Clear();
        OpenAndWait(1, 3);
        Assert.NotEmpty(_calls);
        // Searching for '-' works only while row and column numbers are not negative.
        Assert.DoesNotContain(_calls, x => x.Contains('-', StringComparison.Ordinal));
    }

    [Fact]
    public void A_window_ending_on_a_block_edge_stops_there()
    {
        Open();
        Mgr.BindChangeFunc_ObjTile(Rec("+"), Rec("-"));
        // 20 / 10 is exactly 2, so rounding up adds no block 3.
        Mgr.BindItemCheckImpl(CKorvWorldMgr.BFC_OBJ_TILE, 3, 0, 0, 0, 20, null, false);
        Assert.Equal(["+0,0", "+0,1", "+0,2"], _calls);
        _calls.Clear();
        Mgr.BindItemCheckImpl(CKorvWorldMgr.BFC_OBJ_TILE, 3, -1, 0, 9, 20, null, false);
        Mgr.BindItemCheckImpl(CKorvWorldMgr.BFC_OBJ_TILE, 3, 25, 0, 35, 20, (-1, 0, 9, 20), false);
        Assert.Contains("-0,0", _calls);
    }
}

/*
 * Builds the sample world map in memory and serialises it into two byte arrays, which WorldMapStep
 * puts in bundles. WorldFile takes the layouts from MainUse, whose vein tree comes from Tree;
 * SubFile takes the terrain from MainSub and SecondSub. The two outputs are joined by number only:
 * each layout's sub_id must equal the id given to a WorldSubData constructor. The Nodes and Lines
 * tables are the common source for the tree, the unlock areas and the vein masks WorldMapStep
 * paints, so an edit there moves them together. Randomness comes from one fixed seed, so the order
 * of the draws is part of the result.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace ContentBuilder;

/// <summary>
/// The sample world map data: world 1 with layout 1 (a 100 × 100 sub-world with all four land blends, two
/// water skins with banks, blocked mountains, map objects, tile and global effects, and a vein tree of five
/// nodes) and layout 2 (a 60 × 60 sub-world without veins); two cameras. Deterministic.
/// </summary>
public static class SampleWorld
{
    /// <summary>
    /// Cells per side. It must stay a multiple of 10, because the terrain is also indexed in blocks
    /// of 10 × 10 cells, and below 1000, because cell keys are column + row * 1000. MainSub also
    /// has literal block indexes that assume 10 blocks per row.
    /// </summary>
    public const int Size = 100;

    /// <summary>Vein nodes: id, parent, active type, cell (row, column).</summary>
    public static readonly (int Id, int Parent, int Type, int R, int C)[] Nodes =
    [
        (1, 0, 0, 30, 50), (2, 1, 1, 44, 62), (3, 1, 2, 44, 36), (4, 2, 4, 60, 66), (5, 3, 3, 60, 32),
    ];

    /// <summary>Vein lines: from node, to node, slot, type (0 fire, 1 water).</summary>
    public static readonly (int From, int To, int Slot, int Type)[] Lines =
    [
        (1, 2, 0, 0), (1, 3, 1, 1), (2, 4, 2, 0), (3, 5, 3, 1), (4, 5, 4, 0),
    ];

    /// <summary>
    /// Throws when the id is not in Nodes, so each end of a line must name an existing node.
    /// </summary>
    public static Vector3 NodePos(int id)
    {
        var n = Nodes.First(x => x.Id == id);
        return HexBase.RCToHPos(n.R, n.C);
    }

    /// <summary>
    /// Three cells wide around a centre column that swings between 63 and 77, ending after row 89.
    /// In row 0 the centre is 70, so columns 69 to 71 are river.
    /// </summary>
    private static bool River(int r, int c) => Math.Abs(c - (70 + (int)(8 * Math.Sin(r * 0.12)))) <= 1 && r < 90;

    /// <summary>
    /// A disc of radius 6 cells around row 80, column 22, edge included.
    /// </summary>
    private static bool Lake(int r, int c) => (r - 80) * (r - 80) + (c - 22) * (c - 22) <= 36;

    /// <summary>
    /// Two rectangles aligned to whole blocks: rows 10-19 with columns 10-29, and rows 70-79 with
    /// columns 40-49. MainSub blocks the same ground by block index, so both places must change
    /// together.
    /// </summary>
    private static bool Mountain(int r, int c) => r >= 10 && r < 20 && c >= 10 && c < 30 || r >= 70 && r < 80 && c >= 40 && c < 50;

    public static WorldSubData MainSub()
    {
        var s = new WorldSubData(1, Size, Size);
        var render = s.render_data!;
        render.out_default_layer = 0;
        // One layer number from 0 to 3 per block, in patches of 3 block rows by 4 block columns.
        // Block row 9, column 9 gives (3 + 2) % 4 = 1.
        for (var br = 0; br < Size / 10; br++)
        {
            for (var bc = 0; bc < Size / 10; bc++) render.rc_layer_zip_arr[bc + br * (Size / 10)] = (byte)((br / 3 + bc / 4) % 4);
        }
        var logic = s.logic_data!;
        Array.Fill(logic.rc_logic_zip_arr, (byte)1);
        // Index is block column + block row * 10. These three entries are the blocks Mountain
        // covers: two in block row 1, one in block row 7.
        logic.rc_logic_zip_arr[1 + 1 * 10] = 0;
        logic.rc_logic_zip_arr[2 + 1 * 10] = 0;
        logic.rc_logic_zip_arr[4 + 7 * 10] = 0;
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                // Row 3, column 45 gives 3045.
                var key = c + r * 1000;
                var block = render.GetZipLayer(r, c);
                // High four bits hold the block's layer, low four bits are full: layer 2 gives
                // 0x2F.
                var t0 = (byte)(block * 16 + 15);
                // The first matching branch wins, so water and banks take precedence over the
                // scattered blends. A cell that matches nothing gets no entry. The bank test
                // shifts the river by two columns, which leaves two bank cells on each side: 67,
                // 68, 72 and 73 in row 0.
                if (River(r, c))
                {
                    render.layer_dic[key] = WSD_LayerData.Create(0, 0xF0, 0, 0, 0);
                    logic.logic_state_dic[key] = 0;
                }
                else if (River(r, c - 2) || River(r, c + 2))
                    render.layer_dic[key] = WSD_LayerData.Create(0, t0, 0xF3, 0, 0);
                else if (Lake(r, c))
                {
                    render.layer_dic[key] = WSD_LayerData.Create(1, 0xF0, 0, 0, 0);
                    logic.logic_state_dic[key] = 0;
                }
                else if ((r * 7 + c * 3) % 23 == 0)
                    render.layer_dic[key] = WSD_LayerData.Create(0, t0, (byte)(((block + 1) % 4) * 16 + 8), 0, 0);
                else if ((r * 5 + c * 11) % 29 == 0)
                    render.layer_dic[key] = WSD_LayerData.Create(0, t0, 0x2a, 0x35, 0);
                else if ((r * 13 + c) % 31 == 0)
                    render.layer_dic[key] = WSD_LayerData.Create(0, t0, 0x1a, 0x35, 0x46);
            }
        }
        render.water_skin_ary = [0, 1];
        // The fixed seed repeats the same sequence on each run, which the byte-for-byte comparison
        // of two builds depends on.
        var rnd = new Random(42);
        for (var tr = 0; tr < Size / 10; tr++)
        {
            for (var tc = 0; tc < Size / 10; tc++)
            {
                var list = new List<WSD_Render_Obj>();
                for (var k = 0; k < 14; k++)
                {
                    var r = tr * 10 + rnd.Next(10);
                    var c = tc * 10 + rnd.Next(10);
                    // Two numbers have been drawn by now and the rest are not, so changing River
                    // or Lake also shifts the objects placed after the first affected cell.
                    if (River(r, c) || Lake(r, c)) continue;
                    var p = HexBase.RCToHPos(r, c);
                    var mountain = Mountain(r, c);
                    // Outside the mountains, k = 4 and 9 give 3, k = 6 and 13 give 4, and the rest
                    // give 2.
                    var path = mountain ? (byte)1 : k % 5 == 4 ? (byte)3 : k % 7 == 6 ? (byte)4 : (byte)2;
                    // Initialisers run in written order, so swapping members that draw from rnd
                    // changes the data. The x offset stays within half a unit, the scale runs from
                    // 0.8 to 1.2, and sub_type is 1 or 2, the numbers Package draws pictures for.
                    list.Add(new WSD_Render_Obj
                    {
                        path_type = path, sub_type = (byte)(1 + rnd.Next(2)), pos_x = p.x + (float)rnd.NextDouble() - 0.5f, pos_z = p.z,
                        scale = 0.8f + 0.4f * (float)rnd.NextDouble(), is_flip = rnd.Next(2) == 0,
                        fix_sort_order = path == 2 ? (k % 3 == 0 ? 10000 : k % 3 == 1 ? 15000 : 20000) : 0,
                    });
                }
                // Keyed by block, not by cell: block column + block row * 1000. Blocks whose
                // attempts all fell in water get no entry.
                if (list.Count > 0) render.grid_rcobj_dic[tc + tr * 1000] = list;
                if ((tr + tc) % 4 == 0)
                {
                    var p = HexBase.RCToHPos(tr * 10 + 5, tc * 10 + 5);
                    render.grid_rceff_dic[tc + tr * 1000] = [new WSD_Render_Effect { eff_name = "fx_scene_butterfly", pos_x = p.x, pos_z = p.z, scale = 1 }];
                }
            }
        }
        render.global_eff_name = "fx_scene_falling_leaves";
        render.global_eff_last_time = 8000;
        render.global_eff_skip_min = 3000;
        render.global_eff_skip_max = 6000;
        return s;
    }

    /// <summary>
    /// Plain ground: both block arrays are filled with 1 and no single cell is overridden. Id 2 is
    /// what the second layout in WorldFile refers to.
    /// </summary>
    public static WorldSubData SecondSub()
    {
        var s = new WorldSubData(2, 60, 60);
        Array.Fill(s.render_data!.rc_layer_zip_arr, (byte)1);
        Array.Fill(s.logic_data!.rc_logic_zip_arr, (byte)1);
        return s;
    }

    public static LingMaiTree Tree()
    {
        var tree = new LingMaiTree { TreeId = 1, Desc = "sample veins" };
        foreach (var (id, parent, type, _, _) in Nodes)
        {
            var node = new LingMaiBaseNode { TreeId = 1, Id = id, ParentId = parent, ActiveType = type, InteractiveSize = 2, Position = NodePos(id) };
            // Nodes 2, 4 and 5 get parameters, ending in 9002, 9004 and 9005; nodes 1 and 3 get
            // none.
            if (type is 1 or 3 or 4) node.activeParams = [1, 9000 + id];
            // A line is stored on the node it starts from, so node 5 has none. Lines need not
            // follow the parent links: 4 to 5 joins two branches. Slot 4 gives Id 5 and LineID
            // 1004.
            foreach (var (from, to, slot, lt) in Lines.Where(l => l.From == id))
            {
                var a = NodePos(from);
                var b = NodePos(to);
                var line = new KorvWorldLingMaiData
                {
                    LinkNode = new Vector2Int(from, to), Id = slot + 1, TotalLength = Vector3.Distance(a, b), LingMaiType = lt, LineID = 1000 + slot,
                };
                line.lock_effect_list.Add(new LingMaiLockEffect { EffectName = "fx_lingmai_block", Pos = Vector3.Lerp(a, b, 0.5f), scale = Vector3.one });
                node.AddLine(line);
            }
            if (type == 4)
            {
                node.attackLockEffect = new LingMaiLockEffect { EffectName = "fx_lingmai_boss_lock", Pos = node.Position, scale = Vector3.one };
                // A literal that matches the parent of node 4, the one node of type 4; renumbering
                // Nodes means changing it too.
                node.attack_lock_node_list = [2];
            }
            tree.AddNodeImpl(node);
        }
        return tree;
    }

    public static KorvWorldUseData MainUse()
    {
        var use = new KorvWorldUseData
        {
            use_uid = 1, sub_id = 1, light_uid = 0, start_rc = new Vector2Int(26, 50), world_rc = new Vector2Int(0, 0), landform_type = 0,
            fogColor = new Color(0.62f, 0.74f, 0.86f, 1), yunColorLiangbu = new Color(0.97f, 0.97f, 1f, 1), yunColorAnbu = new Color(0.72f, 0.76f, 0.86f, 1),
            yunColorBukezou = new Color(0.45f, 0.45f, 0.58f, 1), minMapBGColor = new Color(0.2f, 0.3f, 0.2f, 1), lingmai_tree = Tree(),
            area_dict = new Dictionary<int, KorvWorldAreaData>(),
        };
        // Centred on the cell of node 1, which is why the loop below skips that node. The start
        // cell, row 26, lies four rows from this centre.
        use.fog_open_area.region_list.Add(new KorvWorldRegionData { region_type = 0, round_center_real = new Vector2Int(30, 50), round_radius = 8 });
        // Skip(1) relies on the root being first in Nodes. Each other node gets an area under its
        // own id, made of a circle and a narrow rectangle: node 2 at (44, 62) has corners (42, 56)
        // and (46, 57).
        foreach (var (id, _, _, r, c) in Nodes.Skip(1))
        {
            var area = new KorvWorldAreaData { bind_lm_node = id };
            area.region_list.Add(new KorvWorldRegionData { region_type = 0, round_center_real = new Vector2Int(r, c), round_radius = 4 });
            area.region_list.Add(new KorvWorldRegionData { region_type = 1, rect_lb_real = new Vector2Int(r - 2, c - 6), rect_rt_real = new Vector2Int(r + 2, c - 5) });
            use.area_dict[id] = area;
        }
        return use;
    }

    public static byte[] WorldFile()
    {
        var world = new KorvWorldData { id = 1 };
        world.use_dic[1] = MainUse();
        // This layout has no vein tree, and its area dictionary is present but empty.
        var second = new KorvWorldUseData { use_uid = 2, sub_id = 2, start_rc = new Vector2Int(30, 30), landform_type = 1, area_dict = new Dictionary<int, KorvWorldAreaData>() };
        second.fog_open_area.region_list.Add(new KorvWorldRegionData { region_type = 0, round_center_real = new Vector2Int(30, 30), round_radius = 6 });
        world.use_dic[2] = second;
        return KorvWorldDataMgr.WriteFile([world],
            [
                new KorvWorldCameraData { camera_uid = 0, desc = "default", view_fov = 30, min_angle = 38, max_angle = 50, view_angle = 44, view_height = 52 },
                new KorvWorldCameraData { camera_uid = 1, angle_by_height = true, view_fov = 30, min_angle = 40, max_angle = 55, view_angle = 48, view_height = 45 },
            ],
            [new KorvWorldLightData { light_uid = 0, light_color = new Color(1, 0.97f, 0.9f, 1), light_value = 100 }]);
    }

    public static byte[] SubFile() => KorvWorldSubDataMgr.WriteFile([MainSub(), SecondSub()]);
}

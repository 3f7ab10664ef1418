/*
 * Builds world data for the tests from short argument lists and serialises it with the managers'
 * own writers. Lines go into nodes, nodes into a tree, the tree into a layout and layouts into a
 * world; a layout refers to its sub-world by id only, so the caller must keep the two ids in step.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

/// <summary>Small world files built in code: sub-worlds with blocked blocks and exception cells, and layouts with an optional vein tree.</summary>
internal static class WorldData
{
    /// <summary>A sub-world of the given size; every block open (state 1, layer 1) unless listed.</summary>
    public static WorldSubData Sub(int id, int rows, int cols, params (int r, int c)[] blocked)
    {
        var s = new WorldSubData(id, rows, cols);
        Array.Fill(s.logic_data!.rc_logic_zip_arr, (byte)1);
        Array.Fill(s.render_data!.rc_layer_zip_arr, (byte)1);
        // Exception cells are keyed as column + row × 1000, so row 4, column 7 becomes 4007;
        // columns must stay below 1000.
        foreach (var (r, c) in blocked) s.logic_data.logic_state_dic[c + r * 1000] = 0;
        return s;
    }

    /// <summary>
    /// Adds an open round region of radius 2 at the start; tests that need exact areas clear or
    /// extend it.
    /// </summary>
    public static KorvWorldUseData Use(int use_uid, int sub_id, Vector2Int start, LingMaiTree? tree = null)
    {
        var u = new KorvWorldUseData
        {
            use_uid = use_uid, sub_id = sub_id, start_rc = start, landform_type = 2, lingmai_tree = tree,
            fogColor = new Color(0.5f, 0.6f, 0.7f, 1), area_dict = new Dictionary<int, KorvWorldAreaData>(),
        };
        u.fog_open_area.region_list.Add(new KorvWorldRegionData { region_type = 0, round_center_real = start, round_radius = 2 });
        return u;
    }

    public static KorvWorldData World(int id, params KorvWorldUseData[] uses)
    {
        var w = new KorvWorldData { id = id };
        foreach (var u in uses) w.use_dic[u.use_uid] = u;
        return w;
    }

    public static KorvWorldLingMaiData Line(int from, int to, int lineId, float length, int type = 0, params string[] effects)
    {
        var l = new KorvWorldLingMaiData { LinkNode = new Vector2Int(from, to), Id = lineId, TotalLength = length, LingMaiType = type, LineID = lineId };
        // Effects belong to the node the line starts from.
        foreach (var e in effects) l.lock_effect_list.Add(new LingMaiLockEffect { lm_id = from, EffectName = e, Pos = new Vector3(from, 0, to) });
        return l;
    }

    public static LingMaiBaseNode Node(int id, int parent, int type = 0, params KorvWorldLingMaiData[] lines)
    {
        var n = new LingMaiBaseNode { TreeId = 1, Id = id, ParentId = parent, ActiveType = type, Position = new Vector3(4 * id, 0, 8) };
        foreach (var l in lines) n.AddLine(l);
        // The second parameter is the NPC id, so node 2 of type 1 gets 102.
        if (type is 1 or 3 or 4) n.activeParams = [7, 100 + id];
        return n;
    }

    public static LingMaiTree Tree(params LingMaiBaseNode[] nodes)
    {
        var t = new LingMaiTree { TreeId = 1, Desc = "tree" };
        foreach (var n in nodes) t.AddNodeImpl(n);
        return t;
    }

    /// <summary>
    /// Camera 3 is written into the file whatever the worlds are.
    /// </summary>
    public static byte[] WorldFile(params KorvWorldData[] worlds) =>
        KorvWorldDataMgr.WriteFile(worlds, [new KorvWorldCameraData { camera_uid = 3, view_fov = 40, angle_by_height = true }], []);

    public static byte[] SubFile(params WorldSubData[] subs) => KorvWorldSubDataMgr.WriteFile(subs);
}

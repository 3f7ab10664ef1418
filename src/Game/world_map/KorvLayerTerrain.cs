/*
 * Builds the ground meshes for a rectangular window of cells. Init creates the blend items and
 * starts their material loads, RecheckMatItem adds and drops water items to suit the coming skins,
 * and SetRenderData supplies the cells. RefrashBound empties the items in use, sends each cell
 * through CreateOneGrid, uploads the meshes and shows those that got data. The items share
 * mat_item_list, where is_using decides whether readiness checks, clearing and uploading reach an
 * item. Release empties the meshes but keeps the items, while Destroy gives them up.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Plugins.Base;

namespace GameEngine.SceneNS;

/// <summary>
/// The ground of the visible window: every cell goes, as one quad, to one land item chosen by the slots in use,
/// and water cells also to the water or bank item of their skin. The water items follow the skins of the
/// sub-world about to open.
/// </summary>
public sealed class KorvLayerTerrain
{
    public const int SINGLE_TYPE = 0;
    public const int MULTI_TYPE_2 = 1;
    public const int MULTI_TYPE_3 = 2;
    public const int MULTI_TYPE_4 = 3;
    public const int MULTI_TYPE_EDITOR = 4;
    public const int WATER_TYPE = 5;
    public const int WATER_BANK_TYPE = 6;
    public const int GRID_SPLIT_CNT = 1;
    public const float GRID_SPLIT_SIZE = 4f;
    public const float SPLIT_UV = 1f;
    public static readonly Vector2 tex_uv_base_vec = Vector2.zero;
    public const float tex_uv_size = 1f;

    public WSD_Render? render_data;
    public SceneObject? terrain_node;
    /// <summary>
    /// Turns true once the first materials are ready; until then RefrashBound only records bounds.
    /// </summary>
    public bool is_init;
    private Action? ready_func;
    /// <summary>
    /// Inclusive cell bounds of the last request; Release resets them to -1 so that the next window
    /// counts as new.
    /// </summary>
    public int last_min_r = -1, last_min_c = -1, last_max_r = -1, last_max_c = -1;
    public readonly List<KorvTerrainMatLogicItem> mat_item_list = new(8);
    /// <summary>
    /// Holds the callback of RecheckMatItem while new water items load; it is null when nothing
    /// waits.
    /// </summary>
    private Action? CheckExResSuccessCallBack_RenderOK;

    public static bool is_water_tex(int index) => WSD_Render_Define.GetTexTypeByIndex(index) == WSD_Render_Define.RENDER_TYPE_WATER;

    public static int check_water_tex(int t0, int t1, int t2, int t3)
    {
        // The lowest water slot wins, because CreateOneGrid draws only the slots below it as land:
        // with water in slots 1 and 3 the answer is 1.
        if (is_water_tex(t0)) return 0;
        if (is_water_tex(t1)) return 1;
        if (is_water_tex(t2)) return 2;
        return is_water_tex(t3) ? 3 : -1;
    }

    /// <summary>
    /// Index 0 stays 0, 1 becomes 2 / 256 and 255 becomes 1, so indices up to 255 fit the range 0
    /// to 1.
    /// </summary>
    public static float ConvertTexIndexToColorInfo(int v) => KorvTerrainMatLogicItem.Code(v);

    public static float ConvertWaterSkinToVertexInfo(int v) => KorvTerrainMatLogicItem.Code(v);

    public static float GetTexUVSize(int index) => 1f;

    public static float GetSingleTexUOffset(int index) => 0.001f;

    public static Vector2 GetUVByTexIndex(int index) => tex_uv_base_vec;

    public static void InitTexUVVec()
    {
    }

    private static bool EditorMode => CKorvWorldMgr.instance.EDITOR_USE;

    public void Init(SceneObject parent_root, Action? ready)
    {
        ready_func = ready;
        if (terrain_node != null)
        {
            BaseLogger.Error("重复创建Terrain");
            return;
        }
        terrain_node = new SceneObject("terrain_base");
        terrain_node.transform.SetParent(parent_root.transform, false);
        InitAllMatItem(terrain_node);
    }

    private void InitAllMatItem(SceneObject node)
    {
        mat_item_list.Clear();
        if (EditorMode) mat_item_list.Add(new KorvTerrainMatLogicMultiEditor());
        else
        {
            mat_item_list.Add(new KorvTerrainMatLogicSingle());
            mat_item_list.Add(new KorvTerrainMatLogicMulti2());
            mat_item_list.Add(new KorvTerrainMatLogicMulti3());
            mat_item_list.Add(new KorvTerrainMatLogicMulti4());
        }
        // The list is complete before the first load starts, so a load that answers at once cannot
        // see a shorter list and report ready too early. The loop walks a copy because ready_func
        // may change the list.
        var items = mat_item_list.ToArray();
        foreach (var item in items)
        {
            item.checkMatReady = CheckMatReady;
            item.InitGO_Base(node);
        }
        foreach (var item in mat_item_list) item.SetIsUsing(true);
    }

    private void CheckMatReady()
    {
        if (!GetIsAllMatReady() || is_init) return;
        is_init = true;
        ready_func?.Invoke();
    }

    public bool GetIsAllMatReady()
    {
        // Items out of use are passed over, so their pending loads hold nobody up.
        foreach (var i in mat_item_list)
        {
            if (i.GetIsUsing() && !i.IsMatReady()) return false;
        }
        return true;
    }

    /// <summary>Matches the water items to the skins of <paramref name="temp_render"/>; <paramref name="callback"/> runs once every item in use is ready.</summary>
    public void RecheckMatItem(WSD_Render? temp_render, Action? callback)
    {
        // skins keeps the wanted skins in first-seen order, and fresh shrinks to those that have
        // no item yet. With skins 2, 5, 2 and items for 2 and 7, skins is 2, 5; the items for 7
        // are destroyed, fresh ends as 5 and only 5 gets new items. A null render wants no skins,
        // so the water items all go.
        var skins = new List<int>();
        var fresh = new HashSet<int>();
        foreach (var s in temp_render?.water_skin_ary ?? [])
        {
            if (fresh.Add(s)) skins.Add(s);
        }
        foreach (var item in mat_item_list)
        {
            var t = item.terrain_item_type;
            if (t <= MULTI_TYPE_4) item.SetIsUsing(true);
            else if (t is WATER_TYPE or WATER_BANK_TYPE)
            {
                if (skins.Contains(item.aim_water_type))
                {
                    item.SetIsUsing(true);
                    fresh.Remove(item.aim_water_type);
                }
                else
                {
                    item.SetIsUsing(false);
                    item.SetNeedDestroy(true);
                }
            }
        }
        // Runs backwards so that RemoveAt does not shift items still to be visited.
        for (var i = mat_item_list.Count - 1; i >= 0; i--)
        {
            var item = mat_item_list[i];
            if (!item.GetNeedDestroy()) continue;
            item.Release_Base(true);
            item.Destroy_Base();
            mat_item_list.RemoveAt(i);
        }
        if (fresh.Count == 0)
        {
            callback?.Invoke();
            return;
        }
        CheckExResSuccessCallBack_RenderOK = callback;
        foreach (var skin in skins)
        {
            if (!fresh.Contains(skin)) continue;
            if (!EditorMode) AddWaterItem(new KorvTerrainMatLogicWater(skin), skin);
            AddWaterItem(new KorvTerrainMatLogicWaterBank(skin), skin);
        }
        // Ready reports were held back while the list grew. Items already loaded report now, and
        // the others report from OnMatLoaded when their material arrives.
        foreach (var item in mat_item_list.ToArray()) item.DelayCheckMatReady();
    }

    private void AddWaterItem(KorvTerrainMatLogicItem item, int skin)
    {
        // Flag, callback and skin are set before InitGO_Base, in case the load answers inside that
        // call. The skin is kept as a byte, so it must lie within 0 to 255 to be matched again
        // later. Init must have made terrain_node.
        item.needDelayCheckMatReady = true;
        item.checkMatReady = ChechMatExtraInitReady;
        item.aim_water_type = (byte)skin;
        item.SetIsUsing(true);
        mat_item_list.Add(item);
        item.InitGO_Base(terrain_node!);
    }

    private void ChechMatExtraInitReady()
    {
        if (!GetIsAllMatReady() || CheckExResSuccessCallBack_RenderOK == null) return;
        // Cleared before the call, so the callback runs once and may itself start another
        // RecheckMatItem without its new callback being wiped.
        var cb = CheckExResSuccessCallBack_RenderOK;
        CheckExResSuccessCallBack_RenderOK = null;
        cb();
    }

    public void SetRenderData(WSD_Render? data) => render_data = data;

    public void SetActive(bool active)
    {
        if (EngineObject.IsAlive(terrain_node) && terrain_node!.activeSelf != active) terrain_node.SetActive(active);
    }

    public void RefrashBound(int min_r, int min_c, int max_r, int max_c, bool force)
    {
        // Too early to draw, so only the bounds are stored. A later call with the same bounds must
        // pass force, or the comparison below ends it without building anything.
        if (!is_init || render_data == null)
        {
            (last_min_r, last_min_c, last_max_r, last_max_c) = (min_r, min_c, max_r, max_c);
            return;
        }
        if (!force && min_r == last_min_r && min_c == last_min_c && max_r == last_max_r && max_c == last_max_c) return;
        (last_min_r, last_min_c, last_max_r, last_max_c) = (min_r, min_c, max_r, max_c);
        // Cells are appended to the items' lists, so the old ones have to go first; the meshes are
        // then uploaded once, after the last cell.
        ClearAllVertex();
        HideAllMat();
        for (var r = min_r; r <= max_r; r++)
        {
            for (var c = min_c; c <= max_c; c++)
            {
                var l = render_data.GetLayerData(r, c);
                CreateOneGrid(r, c, l.tex_indexs[0], l.tex_indexs[1], l.tex_indexs[2], l.tex_indexs[3], l.water_skin);
            }
        }
        UpdateAllMatMesh();
        CheckAllMatActiveByHasData();
    }

    public void CreateOneGrid(int r, int c, int t0, int t1, int t2, int t3, int water_skin)
    {
        // A cell is 4 units wide, so row 2, column 3 starts at x 12, z 8.
        float x = c * 4f, z = r * 4f;
        var w = check_water_tex(t0, t1, t2, t3);
        if (w == 0)
        {
            Find(WATER_TYPE, water_skin)?.CreateGrid(x, z, water_skin, 0, 0, 0);
            return;
        }
        int land;
        // Water above slot 0 makes a bank over the land below it. For slots 5, 7, water, 9 the
        // value of w is 2: the bank item gets the skin and the water index, the two-texture item
        // draws 5 and 7, and 9 is ignored.
        if (w > 0)
        {
            var tw = w == 1 ? t1 : w == 2 ? t2 : t3;
            Find(WATER_BANK_TYPE, water_skin)?.CreateGrid(x, z, water_skin, tw, 0, 0);
            if (w == 1) t1 = 0;
            else if (w == 2) t2 = 0;
            else t3 = 0;
            land = w == 1 ? SINGLE_TYPE : w == 2 ? MULTI_TYPE_2 : MULTI_TYPE_3;
        }
        else if (t1 == 0) land = SINGLE_TYPE;
        else if (t2 == 0) land = MULTI_TYPE_2;
        else if (t3 != 0) land = MULTI_TYPE_4;
        else land = MULTI_TYPE_3;
        Find(land, -1)?.CreateGrid(x, z, t0, t1, t2, t3);
    }

    private KorvTerrainMatLogicItem? Find(int type, int skin)
    {
        foreach (var i in mat_item_list)
        {
            if (i.terrain_item_type != type) continue;
            // Skin only tells water and bank items apart, as there is one per skin; for land it is
            // not compared, hence the -1 from CreateOneGrid.
            if (type is WATER_TYPE or WATER_BANK_TYPE && i.aim_water_type != skin) continue;
            return i;
        }
        return null;
    }

    public void Release()
    {
        render_data = null;
        if (terrain_node == null) return;
        foreach (var i in mat_item_list)
        {
            if (i.GetIsUsing()) i.Release_Base(false);
        }
        last_min_r = last_min_c = last_max_r = last_max_c = -1;
        // From here clearing and uploading skip the items until RecheckMatItem switches types 0 to
        // 3 and the wanted water skins on again.
        MarkAllMeshRenderUsing(false);
    }

    public void Destroy()
    {
        if (terrain_node != null)
        {
            // Each item gives up its own node, mesh and material before the parent node is
            // destroyed.
            DestroyAllMat();
            if (EngineObject.IsAlive(terrain_node)) EngineObject.DestroyNow(terrain_node);
            terrain_node = null;
        }
        WSD_LayerData.Destroy();
    }

    public void ClearAllVertex()
    {
        foreach (var i in mat_item_list)
        {
            if (i.GetIsUsing()) i.Release_Base(false);
        }
    }

    public void HideAllMat()
    {
        foreach (var i in mat_item_list)
        {
            if (i.GetIsUsing()) i.SetActive(false);
        }
    }

    public void UpdateAllMatMesh()
    {
        foreach (var i in mat_item_list)
        {
            if (i.GetIsUsing()) i.UpdateMatMesh();
        }
    }

    public void CheckAllMatActiveByHasData()
    {
        foreach (var i in mat_item_list)
        {
            if (i.GetIsUsing()) i.CheckActiveByHasData();
        }
    }

    public void MarkAllMeshRenderUsing(bool v)
    {
        foreach (var i in mat_item_list) i.SetIsUsing(v);
    }

    public void DestroyAllMat()
    {
        foreach (var i in mat_item_list) i.Destroy_Base();
        mat_item_list.Clear();
    }

    public void SetAllMatMainTexture(Texture? texture)
    {
        foreach (var i in mat_item_list) i.SetMainTexture(texture);
    }
}

/*
 * Collects cells in vertex lists and turns them into one mesh drawn with one loaded material.
 * InitGO_Base makes node and mesh and requests the material; OnMatLoaded marks the item ready and
 * tells the owner through checkMatReady. A rebuild runs Release_Base, CreateGrid per cell,
 * UpdateMatMesh, then CheckActiveByHasData. Subclasses supply the names, the vertex data and its
 * upload; for each cell they must add four vertices and raise grid_cnt by one, because the
 * triangles are computed from that count alone.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.ResNS;

namespace GameEngine.SceneNS;

/// <summary>
/// One ground mesh with its material, for one kind of texture blend: each cell given to it becomes a quad whose
/// texture-index codes are written into vertex data for the item's shader. Lists keep their storage; the
/// triangle buffer is rebuilt only when the cell count changes.
/// </summary>
public abstract class KorvTerrainMatLogicItem
{
    public const string MAT_BASE = "scene/GridScene/mat/";
    /// <summary>
    /// Sorted by u first, whereas AddCorners runs along x first, so subclasses swap the middle two
    /// when they read it.
    /// </summary>
    protected static readonly Vector2[] Corners = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)];

    public bool needDelayCheckMatReady;
    public bool released_flag;
    public bool has_data_flag;
    protected byte _aim_water_type;
    public bool mat_ready;
    public SceneObject? terrain_node_mat;
    public MeshRenderer? renderer;
    public Mesh? terrain_mesh;
    /// <summary>
    /// Length of trigles, which only grows; last_effective_grid_cnt is the cell count the indices
    /// were last filled for.
    /// </summary>
    public int last_triggle_cnt;
    public int grid_cnt;
    public int last_effective_grid_cnt;
    public readonly BetterList<Vector3> verts = new();
    public int[] trigles = [];
    public Action? checkMatReady;
    public bool is_using = true;
    public bool need_desroy;
    /// <summary>
    /// Kept in a field so that CancelLoadRes receives the same delegate that LoadRes was given.
    /// </summary>
    private readonly ResManager.LoadFinished _onMatLoaded;
    private bool _load_pending;

    protected KorvTerrainMatLogicItem() => _onMatLoaded = OnMatLoaded;

    public abstract int terrain_item_type { get; }

    public virtual byte aim_water_type
    {
        get => _aim_water_type;
        set => _aim_water_type = value;
    }

    public abstract string _mat_name { get; }

    public abstract string _terrain_node_mat_name { get; }

    public virtual void ChangeMatName(string mat_name, string node_name)
    {
    }

    public virtual bool GetIsUsing() => is_using;

    public virtual void SetIsUsing(bool v) => is_using = v;

    /// <summary>Value code of a texture index or water skin: 0 for 0, else (v + 1) / 256.</summary>
    public static float Code(int v) => v == 0 ? 0f : (v + 1) / 256f;

    public void InitGO_Base(SceneObject terrain_node)
    {
        terrain_node_mat = new SceneObject(_terrain_node_mat_name);
        terrain_node_mat.transform.SetParent(terrain_node.transform, false);
        terrain_node_mat.SetActive(false);
        terrain_mesh = new Mesh();
        terrain_mesh.MarkDynamic();
        terrain_node_mat.AddComponent<MeshFilter>().sharedMesh = terrain_mesh;
        renderer = terrain_node_mat.AddComponent<MeshRenderer>();
        mat_ready = false;
        // Set before LoadRes, so that an answer arriving inside the call is not overwritten.
        _load_pending = true;
        ResManager.Instance.LoadRes(_mat_name, _onMatLoaded, null, LoadPriority.High, false);
    }

    /// <summary>The material answer; a failed load counts as ready with the material unchanged.</summary>
    public virtual void OnMatLoaded(LoadResult? result)
    {
        _load_pending = false;
        // Set even when no material came, so one failed load does not keep GetIsAllMatReady false.
        mat_ready = true;
        if (result?.item?.res is Material m && renderer != null) renderer.sharedMaterial = m;
        if (!needDelayCheckMatReady) checkMatReady?.Invoke();
        if (EngineObject.IsAlive(terrain_node_mat)) terrain_node_mat!.SetActive(true);
    }

    public void DelayCheckMatReady()
    {
        if (!needDelayCheckMatReady) return;
        // Makes up for the report OnMatLoaded held back. Once the flag is off, a load still
        // pending reports by itself.
        if (mat_ready) checkMatReady?.Invoke();
        needDelayCheckMatReady = false;
    }

    public void MarkNeedDelayCheckMatReady(bool v) => needDelayCheckMatReady = v;

    public bool GetNeedDelayCheckMatReady() => needDelayCheckMatReady;

    public void SetCheckMatReadyDele(Action? cb) => checkMatReady = cb;

    public bool IsMatReady() => mat_ready;

    public void MarkHasData(bool v) => has_data_flag = v;

    public bool IsHasData() => has_data_flag;

    public void SetNeedDestroy(bool v) => need_desroy = v;

    public bool GetNeedDestroy() => need_desroy;

    public void CreateGrid(float start_x, float start_z, int t0, int t1, int t2, int t3)
    {
        has_data_flag = true;
        CreateGrid_Impl(start_x, start_z, t0, t1, t2, t3);
    }

    /// <summary>Appends one cell: its four corners (rows outer) and the kind's per-vertex data.</summary>
    protected abstract void CreateGrid_Impl(float start_x, float start_z, int t0, int t1, int t2, int t3);

    protected void AddCorners(float start_x, float start_z, float y)
    {
        // The order is (x, z), (x + 4, z), (x, z + 4), (x + 4, z + 4); RecalcTrigles depends on
        // it.
        for (var gr = 0; gr <= 1; gr++)
        {
            for (var gc = 0; gc <= 1; gc++) verts.Add(new Vector3(start_x + 4f * gc, y, start_z + 4f * gr));
        }
    }

    public void UpdateMatMesh()
    {
        if (verts.buffer == null) return;
        // After Release_Base an item without new cells has 0 on both sides. It still needs
        // RecalcTrigles, which zeroes the indices left from the previous window.
        if (released_flag && grid_cnt == last_effective_grid_cnt)
        {
            released_flag = false;
            RecalcTrigles();
        }
        else if (grid_cnt != last_effective_grid_cnt) RecalcTrigles();
        UpdateMatMesh_VTR();
    }

    /// <summary>Hands the lists' whole storage to the mesh, and the triangles.</summary>
    protected abstract void UpdateMatMesh_VTR();

    protected void SetBaseMesh()
    {
        var m = terrain_mesh!;
        m.Clear();
        // The whole buffer goes in, stale entries included; they stay invisible because no index
        // refers beyond grid_cnt * 4 vertices.
        m.SetVertices(verts.buffer!, 0, verts.buffer!.Length);
    }

    protected void SetTriangles() => terrain_mesh!.SetTriangles(trigles, 0, trigles.Length);

    public virtual void RecalcTrigles()
    {
        last_effective_grid_cnt = grid_cnt;
        var need = grid_cnt * 6;
        // A new array is made only when the old one is too short; a smaller window reuses it.
        if (last_triggle_cnt == 0 || last_triggle_cnt < need)
        {
            trigles = new int[need];
            last_triggle_cnt = need;
        }
        for (var n = 0; n < grid_cnt; n++)
        {
            // Two triangles share the diagonal from b to b + 3 and wind the same way; cell 1 gives
            // 4, 7, 5 and 4, 6, 7.
            var b = n * 4;
            var t = n * 6;
            trigles[t] = b;
            trigles[t + 1] = b + 3;
            trigles[t + 2] = b + 1;
            trigles[t + 3] = b;
            trigles[t + 4] = b + 2;
            trigles[t + 5] = b + 3;
        }
        // Zeroed triples collapse to a single point and draw nothing: after 3 cells, a window of 2
        // clears indices 12 to 17.
        Array.Clear(trigles, need, trigles.Length - need);
    }

    public virtual void SetMainTexture(Texture? texture)
    {
        // Writes to the shared material, so other renderers using the same material change too.
        if (renderer?.sharedMaterial != null) renderer.sharedMaterial.mainTexture = texture;
    }

    public void Release_Base(bool modify_triangle)
    {
        released_flag = true;
        terrain_mesh?.Clear();
        // Forces the next UpdateMatMesh to refill the indices even if the same number of cells
        // returns.
        last_effective_grid_cnt = 0;
        if (modify_triangle) terrain_mesh?.SetTriangles([], 0, 0);
        grid_cnt = 0;
        verts.Clear();
        Release_Base_VTR();
        has_data_flag = false;
    }

    protected virtual void Release_Base_VTR()
    {
    }

    public void Destroy_Base()
    {
        if (EngineObject.IsAlive(terrain_node_mat)) EngineObject.DestroyNow(terrain_node_mat);
        terrain_node_mat = null;
        if (terrain_mesh != null) EngineObject.DestroyNow(terrain_mesh);
        terrain_mesh = null;
        // A finished load gives its reference back, a pending one is cancelled. mat_ready is not
        // reset, so call this once per InitGO_Base.
        if (mat_ready) ResManager.Instance.ReleaseResRef(_mat_name);
        else if (_load_pending) ResManager.Instance.CancelLoadRes(_mat_name, _onMatLoaded);
        _load_pending = false;
        Destroy_Base_VTR();
    }

    protected virtual void Destroy_Base_VTR()
    {
    }

    public void SetActive(bool active)
    {
        if (EngineObject.IsAlive(terrain_node_mat) && terrain_node_mat!.activeSelf != active) terrain_node_mat.SetActive(active);
    }

    public void CheckActiveByHasData() => SetActive(has_data_flag);
}

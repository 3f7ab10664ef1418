/*
 * Forwards vein requests to the tree of the open layout and answers with null, an empty list or no
 * action when there is none. Opening or closing a node also raises _lingmai_dirty, which the
 * manager's LateUpdate turns into one recalculation of locks and fog, however many nodes changed
 * before it.
 */
namespace GameEngine.SceneNS;

/// <summary>Vein requests of the open layout, passed to its tree (only a tree whose id is 1 is served).</summary>
public sealed partial class CKorvWorldMgr
{
    /// <summary>
    /// Both the requested id and the layout's own tree id must be 1; otherwise callers get null and
    /// do nothing.
    /// </summary>
    private LingMaiTree? ServedTree(int treeId) =>
        treeId == 1 && _use_data?.lingmai_tree is { TreeId: 1 } tree ? tree : null;

    public LingMaiTree[]? GetLingMaiTreeList()
    {
        // Null means no layout is set, while an empty array means the layout has no tree.
        if (_use_data == null) return null;
        return _use_data.lingmai_tree == null ? [] : [_use_data.lingmai_tree];
    }

    public void RefreshTreeLingMaiStatus(int tree_id, int[]? nodeIDArr, bool no_performance = false)
    {
        var tree = ServedTree(tree_id);
        if (tree == null || nodeIDArr == null || nodeIDArr.Length == 0) return;
        foreach (var id in nodeIDArr) tree.RefreshLingMai(id, no_performance);
    }

    public void TryRefreshTreeLingMaiAttackLockEffect(int treeId, int[]? nodeIdArr)
    {
        var tree = ServedTree(treeId);
        if (tree == null || nodeIdArr == null || nodeIdArr.Length == 0) return;
        foreach (var id in nodeIdArr) tree.RefreshLingMaiAttackLockEffect(id);
    }

    /// <summary>Opens or closes a node; opening also opens the nodes it names, transitively. Returns the ids opened besides the node, or null.</summary>
    public int[]? SetNodeActive(int treeId, int nodeId, bool active)
    {
        var tree = ServedTree(treeId);
        var node = tree?.GetNode(nodeId);
        // An unknown node and a state that is already as asked both return null, and neither
        // raises the dirty flag.
        if (tree == null || node == null || node.isActive == active) return null;
        var set = new HashSet<int>();
        Activate(tree, node, active, set);
        return set.Count == 0 ? null : set.ToArray();
    }

    private void Activate(LingMaiTree tree, LingMaiBaseNode node, bool active, HashSet<int> opened)
    {
        // The node is marked before its neighbours are visited, so loops end: if A names B and B
        // names A, A is already active when B looks at it. Closing stops after this node and does
        // not spread.
        node.isActive = active;
        _lingmai_dirty = true;
        if (!active) return;
        foreach (var id in node.activeOtherNodeList)
        {
            var other = tree.GetNode(id);
            if (other == null || other.isActive || !opened.Add(id)) continue;
            Activate(tree, other, true, opened);
        }
    }

    public bool GetNodeIsActive(int treeId, int nodeId)
    {
        var node = ServedTree(treeId)?.GetNode(nodeId);
        // An unknown node or a tree that is not served counts as active.
        return node == null || node.isActive;
    }

    public LingMaiBaseNode? GetLMNode(int node_id) => _use_data?.lingmai_tree?.GetNode(node_id);

    public void OnMapClose_LingMai()
    {
        var tree = _use_data?.lingmai_tree;
        if (tree == null) return;
        // Reads the tree through _use_data, so it has to run before Release clears that field.
        foreach (var node in tree.lingMaiNodeList)
        {
            node.HandleMapClose();
            if (node.attackLockEffect.isShow)
            {
                node.attackLockEffect.DisposeEffect();
                node.attackLockEffect.isShow = false;
            }
        }
    }

    public List<KorvWorldLingMaiData>? GetAllLingMaiData()
    {
        if (_use_data == null) return null;
        return _use_data.lingmai_tree?.GetAllLingMaiData() ?? new List<KorvWorldLingMaiData>();
    }

    /// <summary>The shader slot (<c>LineID % 1000</c>) of every line, the key the vein textures use.</summary>
    public List<int> GetAllLingMaiLineID()
    {
        var list = new List<int>();
        var tree = _use_data?.lingmai_tree;
        if (tree == null) return list;
        foreach (var id in tree.GetAllLingMaiLineId()) list.Add(id % 1000);
        return list;
    }

    /// <summary>
    /// While this is set, a vein change makes LateUpdate open the fog areas as a whole instead of
    /// refreshing the vein area.
    /// </summary>
    public void EditorSetAreaFogOpenState(bool lingmai_fog_wait_open) => _lingmai_fog_wait_open = lingmai_fog_wait_open;
}

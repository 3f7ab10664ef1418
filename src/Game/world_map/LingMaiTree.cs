/*
 * Holds the nodes of one vein network and works out which of them count as open. A node's own
 * isActive flag is not enough for its lines: CheckNodeIsRealActive also requires its ancestors to
 * be open, and the refresh methods pass that result to the lines. lingMaiNodeList keeps file order
 * for writing and full passes, while lingMaiNodeDict serves lookups by id, so nodes should be
 * added through AddNodeImpl. Changing a flag does not refresh anything by itself; a refresh method
 * has to be called afterwards.
 */
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>
/// The vein network of one use layout: nodes joined by lines, opened from the roots down. Walks up the parent
/// chain stop after as many steps as the tree has nodes, so a cycle in the data ends.
/// </summary>
public sealed class LingMaiTree
{
    public int TreeId;
    public string Desc = "";
    public List<LingMaiBaseNode> lingMaiNodeList = new();
    public Dictionary<int, LingMaiBaseNode> lingMaiNodeDict = new();
    private int id;

    public LingMaiBaseNode? GetNode(int node_id) => lingMaiNodeDict.GetValueOrDefault(node_id);

    /// <summary>
    /// The first id is 1, which leaves 0 free as the ParentId of a root.
    /// </summary>
    public int GetId() => ++id;

    public void AddNodeImpl(LingMaiBaseNode node)
    {
        lingMaiNodeList.Add(node);
        // With a duplicate id the dictionary keeps the later node, while the list keeps both, so
        // full passes and writeFile still cover the earlier one.
        lingMaiNodeDict[node.Id] = node;
    }

    /// <summary>True when the node and every ancestor it reaches are open; a missing parent counts as a root, an all-open cycle as open.</summary>
    public bool CheckNodeIsRealActive(LingMaiBaseNode node)
    {
        var cur = node;
        // The bound only matters for cycles, as a plain chain ends earlier at a root or a closed
        // node. Example: if node 3 is open but its parent 2 is closed, the second step returns
        // false.
        for (var steps = 0; steps <= lingMaiNodeDict.Count; steps++)
        {
            if (!cur.isActive) return false;
            if (cur.ParentId == 0 || !lingMaiNodeDict.TryGetValue(cur.ParentId, out var parent)) return true;
            cur = parent;
        }
        return true;
    }

    public bool IsNodeCanExplore(LingMaiBaseNode node)
    {
        if (node.isActive || node.ParentId == 0) return true;
        // Only the direct parent is tested, not the whole chain. A closed node whose parent is
        // missing cannot be explored, unlike in CheckNodeIsRealActive, where a missing parent
        // counts as a root.
        return lingMaiNodeDict.TryGetValue(node.ParentId, out var parent) && parent.isActive;
    }

    /// <summary>The closed nodes from the child up to (not including) the first open or missing ancestor; null for a missing or open child.</summary>
    public List<LingMaiBaseNode>? GetUnActiveParentNodeIDList(int child_id)
    {
        var node = GetNode(child_id);
        if (node == null || node.isActive) return null;
        var list = new List<LingMaiBaseNode> { node };
        var seen = new HashSet<int> { node.Id };
        var pid = node.ParentId;
        // seen.Add fails on a node already collected, which ends the walk when parents form a
        // cycle. The result runs from the child upwards.
        while (pid != 0 && lingMaiNodeDict.TryGetValue(pid, out var parent) && !parent.isActive && seen.Add(parent.Id))
        {
            list.Add(parent);
            pid = parent.ParentId;
        }
        return list;
    }

    public void ActiveNodeAndAllParents(int child_id)
    {
        var chain = GetUnActiveParentNodeIDList(child_id);
        if (chain == null) return;
        for (var i = chain.Count - 1; i >= 1; i--)
        {
            chain[i].isActive = true;
            chain[i - 1].isActive = true;
        }
    }

    public void PlayNodeUnlockPerformance(LingMaiBaseNode? parentNode, LingMaiBaseNode? childNode)
    {
    }

    public void RefreshLingMai(int nodeID, bool no_performance)
    {
        var node = GetNode(nodeID);
        // An unknown id is ignored. Only this node's lines are refreshed, although the status of
        // its descendants depends on it too; RefreshAllLingMaiWithoutPerformance covers the whole
        // tree.
        if (node != null) node.SetLingMaiStatus(CheckNodeIsRealActive(node), no_performance);
    }

    public void RefreshAllLingMaiWithoutPerformance()
    {
        foreach (var node in lingMaiNodeList) node.SetLingMaiStatus(CheckNodeIsRealActive(node), true);
    }

    public void RefreshLingMaiAttackLockEffect(int nodeID)
    {
        var node = GetNode(nodeID);
        if (node == null || node.ActiveType != 4) return;
        var show = false;
        // The lock shows as long as one listed node is closed by its own flag. Unknown ids are
        // skipped, so an empty list or one with only unknown ids hides it.
        foreach (var other in node.attack_lock_node_list)
        {
            var n = GetNode(other);
            if (n == null) continue;
            if (!n.isActive)
            {
                show = true;
                break;
            }
        }
        node.SetAttackLockEffectActive(show);
    }

    public List<KorvWorldLingMaiData> GetAllLingMaiData()
    {
        // The list is new on each call, but the line objects in it are the tree's own.
        var list = new List<KorvWorldLingMaiData>();
        foreach (var node in lingMaiNodeList) list.AddRange(node.AllLines());
        return list;
    }

    public List<int> GetAllLingMaiLineId()
    {
        var list = new List<int>();
        foreach (var node in lingMaiNodeList)
        {
            foreach (var l in node.AllLines()) list.Add(l.LineID);
        }
        return list;
    }

    public void SetLandformType(int landform_type)
    {
        foreach (var node in lingMaiNodeList) node.SetLandformType(landform_type);
    }

    public void readFile(BinaryReader br, int version)
    {
        TreeId = br.ReadInt32();
        Desc = br.ReadString();
        lingMaiNodeList.Clear();
        lingMaiNodeDict.Clear();
        var n = Math.Max(br.ReadInt32(), 0);
        // The eight 4-byte integers of a node without lines and with empty lists make 32 bytes;
        // the position comes on top.
        DataReading.CheckCount(br, n, 44);
        for (var i = 0; i < n; i++)
        {
            var node = new LingMaiBaseNode();
            node.readFile(br, version);
            AddNodeImpl(node);
        }
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(TreeId);
        bw.Write(Desc);
        bw.Write(lingMaiNodeList.Count);
        foreach (var node in lingMaiNodeList) node.writeFile(bw);
    }
}

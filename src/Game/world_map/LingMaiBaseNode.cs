/*
 * Models one node of a vein tree with the lines that leave it, and reads and writes both.
 * lingmai_dict groups the lines by the node they lead to, while line_keys records the order of the
 * groups; AddLine keeps the two in step. AllLines walks that order, and the methods that change
 * status, land type or map-close state reach the lines through it. isActive is runtime state and
 * not part of the binary record, and the boss-lock fields are in the record only when ActiveType
 * is 4.
 */
using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>One node of a vein tree: its parent, what keeps it closed, its lines by the node they lead to, and the nodes that open with it.</summary>
public sealed class LingMaiBaseNode
{
    public bool isActive;
    public int TreeId;
    public int Id;
    public int ParentId;
    public int ActiveType;
    public int InteractiveSize;
    public List<int> activeParams = new();
    public Vector3 Position;
    /// <summary>
    /// Add lines through AddLine: a key put in here directly is missing from line_keys, so AllLines
    /// and writeFile would skip its lines.
    /// </summary>
    public Dictionary<int, List<KorvWorldLingMaiData>> lingmai_dict = new();
    public List<int> activeOtherNodeList = new();
    public List<int> attack_lock_node_list = new();
    public LingMaiLockEffect attackLockEffect = new();

    /// <summary>The keys of <see cref="lingmai_dict"/> in first-insertion order.</summary>
    internal readonly List<int> line_keys = new();

    /// <summary>
    /// Elite (3) and boss (4) nodes count as monster points too, so a boss node satisfies both this
    /// test and IsBossPoint.
    /// </summary>
    public static bool IsMonsterPoint(int type) => type is 1 or 3 or 4;

    public static bool IsTaskPoint(int type) => type == 2;

    public static bool IsBossPoint(int type) => type == 4;

    public bool IsMonsterPoint() => IsMonsterPoint(ActiveType);

    public bool IsTaskPoint() => IsTaskPoint(ActiveType);

    public bool IsBossPoint() => IsBossPoint(ActiveType);

    /// <summary>The NPC id of a monster, elite or boss node; 0 otherwise, and when the data give no second parameter.</summary>
    public int GetNPCID() => IsMonsterPoint() && activeParams.Count >= 2 ? activeParams[1] : 0;

    /// <summary>
    /// Gives the target of the first line added, or -1 for a node without lines.
    /// </summary>
    public int GetLMChildNode() => line_keys.Count > 0 ? line_keys[0] : -1;

    /// <summary>
    /// Returns true only when the flag really changed. The lines keep their status until
    /// SetLingMaiStatus is called.
    /// </summary>
    public bool SetIsActive(bool active)
    {
        if (isActive == active) return false;
        isActive = active;
        return true;
    }

    /// <summary>Every line of the node, keys in first-insertion order, lines in file order.</summary>
    public IEnumerable<KorvWorldLingMaiData> AllLines()
    {
        // Runs lazily over the live collections, so adding a line inside a loop over the result
        // can make the enumeration throw.
        foreach (var k in line_keys)
        {
            foreach (var l in lingmai_dict[k]) yield return l;
        }
    }

    public void SetLingMaiStatus(bool isUnLock, bool no_performance)
    {
        foreach (var l in AllLines()) l.SetStatus(isUnLock, no_performance);
    }

    public void HandleMapClose()
    {
        foreach (var l in AllLines())
        {
            l.ClearLockEffect();
            l.SetIsFirstInit(false);
        }
    }

    public void SetAttackLockEffectActive(bool active) => attackLockEffect.SetEffectActive(active);

    public void SetLandformType(int landform_type)
    {
        foreach (var l in AllLines()) l.landformType = landform_type;
    }

    public void AddLine(KorvWorldLingMaiData line)
    {
        // LinkNode.y is the id of the node the line leads to. Lines with the same target share one
        // list, and the key is recorded only once, when that list is created.
        var key = line.LinkNode.y;
        if (!lingmai_dict.TryGetValue(key, out var list))
        {
            list = new List<KorvWorldLingMaiData>();
            lingmai_dict[key] = list;
            line_keys.Add(key);
        }
        list.Add(line);
    }

    private static List<int> ReadIntList(BinaryReader br)
    {
        // A negative count is read as an empty list.
        var n = Math.Max(br.ReadInt32(), 0);
        DataReading.CheckCount(br, n, 4);
        var list = new List<int>(n);
        for (var i = 0; i < n; i++) list.Add(br.ReadInt32());
        return list;
    }

    private static void WriteIntList(BinaryWriter bw, List<int> list)
    {
        bw.Write(list.Count);
        foreach (var v in list) bw.Write(v);
    }

    public void readFile(BinaryReader br, int version)
    {
        TreeId = br.ReadInt32();
        Id = br.ReadInt32();
        ParentId = br.ReadInt32();
        ActiveType = br.ReadInt32();
        lingmai_dict.Clear();
        line_keys.Clear();
        var groups = Math.Max(br.ReadInt32(), 0);
        DataReading.CheckCount(br, groups, 4);
        for (var g = 0; g < groups; g++)
        {
            // Group borders in the stream are not kept, because AddLine regroups by target: two
            // groups leading to node 7 become one, and an empty group disappears.
            var m = Math.Max(br.ReadInt32(), 0);
            DataReading.CheckCount(br, m, 32);
            for (var i = 0; i < m; i++)
            {
                var line = new KorvWorldLingMaiData();
                line.readFile(br, version);
                AddLine(line);
            }
        }
        // This condition must match the one in writeFile, since a mismatch would shift all the
        // fields that follow in the stream.
        if (ActiveType == 4)
        {
            attackLockEffect = new LingMaiLockEffect();
            attackLockEffect.readFile(br, version);
            attack_lock_node_list = ReadIntList(br);
        }
        activeOtherNodeList = ReadIntList(br);
        InteractiveSize = br.ReadInt32();
        activeParams = ReadIntList(br);
        Position = br.ReadVector3();
    }

    /// <summary>Writes the node; each key's lines form one group.</summary>
    public void writeFile(BinaryWriter bw)
    {
        bw.Write(TreeId);
        bw.Write(Id);
        bw.Write(ParentId);
        bw.Write(ActiveType);
        bw.Write(line_keys.Count);
        foreach (var k in line_keys)
        {
            bw.Write(lingmai_dict[k].Count);
            foreach (var l in lingmai_dict[k]) l.writeFile(bw);
        }
        if (ActiveType == 4)
        {
            attackLockEffect.writeFile(bw);
            WriteIntList(bw, attack_lock_node_list);
        }
        WriteIntList(bw, activeOtherNodeList);
        bw.Write(InteractiveSize);
        WriteIntList(bw, activeParams);
        bw.Write(Position);
    }
}

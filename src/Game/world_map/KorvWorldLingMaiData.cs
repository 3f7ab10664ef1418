/*
 * Describes one vein line and applies its locked or unlocked state to the shader texture and to
 * its blockage effects. readFile fills the line and its effects; SetStatus later pushes a state
 * out, skipping repeats. landformType is not stored in the file, so it has to be set before
 * SetStatus passes it to the effects.
 */
using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>One vein line: the nodes it joins, its length, kind and shader slot, its blockage effects and the state last applied.</summary>
public sealed class KorvWorldLingMaiData
{
    public Vector2Int LinkNode;
    public int Id;
    public float TotalLength;
    public int LingMaiType;
    public int LineID;
    public int landformType;
    public readonly List<LingMaiLockEffect> lock_effect_list = new();
    public bool isUnLock;
    public bool isFirstInit;

    /// <summary>
    /// The last three digits of LineID: 12034 gives slot 34.
    /// </summary>
    public int Slot => LineID % 1000;

    public void readFile(BinaryReader br, int version)
    {
        LinkNode = br.ReadVector2Int();
        Id = br.ReadInt32();
        TotalLength = br.ReadSingle();
        LingMaiType = br.ReadInt32();
        LineID = br.ReadInt32();
        var n = Math.Max(br.ReadInt32(), 0);
        DataReading.CheckCount(br, n, 37);
        lock_effect_list.Clear();
        for (var i = 0; i < n; i++)
        {
            // LinkNode must already be read here, because each effect takes its lm_id from the x
            // end.
            var e = new LingMaiLockEffect { lm_id = LinkNode.x };
            e.readFile(br, version);
            lock_effect_list.Add(e);
        }
    }

    public void writeFile(BinaryWriter bw)
    {
        bw.Write(LinkNode);
        bw.Write(Id);
        bw.Write(TotalLength);
        bw.Write(LingMaiType);
        bw.Write(LineID);
        bw.Write(lock_effect_list.Count);
        foreach (var e in lock_effect_list) e.writeFile(bw);
    }

    /// <summary>
    /// Passing false makes the next SetStatus apply its state even if the value is unchanged.
    /// </summary>
    public void SetIsFirstInit(bool first) => isFirstInit = first;

    public void SetStatus(bool unlock, bool no_performance)
    {
        // isFirstInit is true once a state has been applied. Without that test a first call with
        // false would be dropped, since isUnLock already starts as false.
        if (isFirstInit && unlock == isUnLock) return;
        isUnLock = unlock;
        isFirstInit = true;
        var slot = Slot;
        if (unlock)
        {
            if (no_performance) LingMaiTextureHelper.instance.SetLingMaiStatus(slot, true);
            else LingMaiTextureHelper.instance.StartPerformLingMaiUnlock(slot);
            // Effects get state 2 on unlocking and 1 on locking. Only unlocking can be animated;
            // the locking branch ignores no_performance.
            foreach (var e in lock_effect_list) e.SwitchEffect(2, landformType, !no_performance);
        }
        else
        {
            LingMaiTextureHelper.instance.SetLingMaiStatus(slot, false);
            foreach (var e in lock_effect_list) e.SwitchEffect(1, landformType, false);
        }
    }

    public void ClearLockEffect()
    {
        foreach (var e in lock_effect_list) e.ClearEffect();
    }
}

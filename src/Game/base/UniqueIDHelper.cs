using Plugins.Base;

namespace Plugins.Utils;

/// <summary>
/// A cyclic id allocator over the closed range [min, max]. In checking mode it skips ids in use and records
/// the ids it hands out; an id in use is answered (with an error line) only when the whole range is taken.
/// </summary>
public sealed class UniqueIDHelper
{
    private const int MaxProbes = 1001;

    private readonly int m_dwMin;
    private readonly int m_dwMax;
    private readonly bool m_bCheckUsed;
    private readonly HashSet<int> m_UniqueIDSet = new();
    private int m_dwUniqueID;
    private bool m_bFindFailed;
    private int m_AddRound;
    private int m_checkRepeatCnt;

    public UniqueIDHelper(int min, int max, bool check_used)
    {
        m_dwMin = min;
        m_dwMax = max;
        m_bCheckUsed = check_used;
        m_dwUniqueID = min;
    }

    public int Count => m_UniqueIDSet.Count;

    public int GetUniqueID()
    {
        if (!m_bCheckUsed)
        {
            var id = m_dwUniqueID;
            m_dwUniqueID = id >= m_dwMax ? m_dwMin : id + 1;
            return id;
        }
        while (true)
        {
            var id = m_dwUniqueID;
            if (id == m_dwMax)
            {
                if (m_bFindFailed)
                {
                    m_dwUniqueID = id = m_dwMin;
                    m_AddRound++;
                    if (m_AddRound >= 2)
                    {
                        ResetSearch();
                        if (TryScanFree(out var free)) return free;
                        BaseLogger.Error("循环2次后依然无法找到对应UID,强制返回 {0}|{1}", m_dwMin, m_dwMax);
                        return m_dwMin;
                    }
                }
            }
            else
            {
                m_dwUniqueID = id + 1;
            }
            if (!m_UniqueIDSet.Contains(id))
            {
                m_UniqueIDSet.Add(id);
                m_bFindFailed = false;
                ResetSearch();
                return id;
            }
            m_bFindFailed = true;
            m_checkRepeatCnt++;
            if (m_checkRepeatCnt >= MaxProbes)
            {
                ResetSearch();
                if (TryScanFree(out var free)) return free;
                BaseLogger.Error("递归查找UID超过1000次,强制返回[{0}] {1}|{2}", id, m_dwMin, m_dwMax);
                return id;
            }
        }
    }

    private void ResetSearch()
    {
        m_AddRound = 0;
        m_checkRepeatCnt = 0;
    }

    /// <summary>Where the probing gives up, one pass over the whole range finds a free id if there is one.</summary>
    private bool TryScanFree(out int id)
    {
        for (long i = m_dwMin; i <= m_dwMax; i++)
        {
            if (m_UniqueIDSet.Contains((int)i)) continue;
            id = (int)i;
            m_UniqueIDSet.Add(id);
            m_bFindFailed = false;
            m_dwUniqueID = id == m_dwMax ? id : id + 1;
            return true;
        }
        id = 0;
        return false;
    }

    public bool AddUniqueID(int id)
    {
        if (!m_UniqueIDSet.Add(id)) return false;
        m_dwUniqueID = m_dwMin;
        return true;
    }

    public void RemoveUniqueID(int id) => m_UniqueIDSet.Remove(id);

    public void RemoveUniqueIDRollBack(int id)
    {
        if (m_UniqueIDSet.Remove(id)) m_dwUniqueID = m_dwMin;
    }

    public void RemoveAllUniqueID() => m_UniqueIDSet.Clear();
}

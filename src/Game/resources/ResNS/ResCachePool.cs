using System.Globalization;
using System.Text;

using Plugins.Base;

namespace GameEngine.ResNS;

/// <summary>
/// The loaded items by path, plus their insertion order. A timed sweep destroys, a few per frame, the items
/// nobody references, nobody holds and nobody has requested for a minute. The pool holds no reference itself.
/// Items whose content set still runs are never swept or cleared up (their waiters would lose the answer).
/// </summary>
public class ResCachePool
{
    public const float CHECK_TIME = 30.0f;
    public const float CHECK_STEP_TIME = 0.3f;
    public const int CHECK_STEP_NUM = 20;
    public const int CHECK_DEL_MAX_NUM = 10;
    public const float CLEAR_TIME = 60.0f;

    private readonly Dictionary<string, ResItem> m_CachedResItems = new(StringComparer.Ordinal);
    private readonly List<StrResItemData> m_CachedResItemsList = new();
    private float m_LastCheckTime;
    private bool m_IsInStepClearup;
    private float m_LastCheckStepTime;
    private int m_CurCheckIndex = -1;

    public int count => m_CachedResItemsList.Count;

    /// <summary>The references held on the cached items together (growth across restarts shows a leak).</summary>
    public int totalRefCount
    {
        get
        {
            var n = 0;
            foreach (var e in m_CachedResItemsList) n += e.resItem.refCount;
            return n;
        }
    }

    /// <summary>True while a sweep is under way.</summary>
    public bool isSweeping => m_IsInStepClearup;

    /// <summary>The cached item after <see cref="ResItem.RequestUse"/> on it, or null.</summary>
    public ResItem? RequestResItem(string resPath)
    {
        var item = OnlyGetResItem(resPath);
        item?.RequestUse();
        return item;
    }

    public ResItem? OnlyGetResItem(string? resPath) =>
        resPath != null && m_CachedResItems.TryGetValue(resPath, out var item) ? item : null;

    public void AddResItem(string resPath, ResItem resItem)
    {
        if (m_CachedResItems.ContainsKey(resPath))
        {
            BaseLogger.Error("ResCachePool.AddResItem(): " + resPath + ", already exist, not cache.");
            return;
        }
        m_CachedResItems.Add(resPath, resItem);
        m_CachedResItemsList.Add(new StrResItemData(resPath, resItem));
    }

    /// <summary>Takes the item of a path out of the pool without destroying it.</summary>
    public ResItem? RemoveResItem(string resPath)
    {
        if (!m_CachedResItems.TryGetValue(resPath, out var item))
        {
            BaseLogger.Error("ResCachePool.RemoveResItem(): " + resPath + ", not exist.");
            return null;
        }
        RemoveFromList(item);
        m_CachedResItems.Remove(resPath);
        return item;
    }

    /// <summary>Takes an item out of the pool (when it is cached) without destroying it.</summary>
    public ResItem RemoveResItem(ResItem resItem)
    {
        var i = RemoveFromList(resItem);
        if (i >= 0 && resItem.resPath != null &&
            m_CachedResItems.TryGetValue(resItem.resPath, out var cached) && ReferenceEquals(cached, resItem))
            m_CachedResItems.Remove(resItem.resPath);
        return resItem;
    }

    private int RemoveFromList(ResItem item)
    {
        for (var i = m_CachedResItemsList.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(m_CachedResItemsList[i].resItem, item)) continue;
            m_CachedResItemsList.RemoveAt(i);
            if (i <= m_CurCheckIndex) m_CurCheckIndex--;
            return i;
        }
        return -1;
    }

    /// <summary>The sweep timer; call once a frame.</summary>
    public void Update()
    {
        var now = ResClock.now;
        if (m_IsInStepClearup)
        {
            if (now > m_LastCheckStepTime + CHECK_STEP_TIME)
            {
                StepClearup(CHECK_STEP_NUM, CHECK_DEL_MAX_NUM, CLEAR_TIME, now);
                m_LastCheckStepTime = now;
            }
        }
        else if (now > m_LastCheckTime + CHECK_TIME)
        {
            m_IsInStepClearup = true;
            m_LastCheckStepTime = 0;
            m_CurCheckIndex = m_CachedResItemsList.Count;
            m_LastCheckTime = now;
        }
    }

    private void StepClearup(int stepNum, int clearNum, float clearTime, float now)
    {
        if (m_CurCheckIndex >= m_CachedResItemsList.Count) m_CurCheckIndex = m_CachedResItemsList.Count - 1;
        if (m_CurCheckIndex < 0)
        {
            m_IsInStepClearup = false;
            return;
        }
        var low = Math.Max(0, m_CurCheckIndex - stepNum + 1);
        var destroyed = 0;
        for (var i = m_CurCheckIndex; i >= low; i--)
        {
            if (destroyed >= clearNum)
            {
                m_CurCheckIndex = i;
                return;
            }
            var item = m_CachedResItemsList[i].resItem;
            if (!Eligible(item, false) || !(now > item.requestTime + clearTime)) continue;
            DestroyAt(i);
            destroyed++;
        }
        m_CurCheckIndex = low - 1;
        if (m_CurCheckIndex < 0) m_IsInStepClearup = false;
    }

    private static bool Eligible(ResItem item, bool forceClear) =>
        item.refCount <= 0 && (forceClear || !item.permanentHold) && !item.isSettingContent;

    private void DestroyAt(int i)
    {
        var entry = m_CachedResItemsList[i];
        m_CachedResItemsList.RemoveAt(i);
        if (m_CachedResItems.TryGetValue(entry.resPath, out var cached) && ReferenceEquals(cached, entry.resItem))
            m_CachedResItems.Remove(entry.resPath);
        entry.resItem.Destroy();
    }

    /// <summary>Destroys every unreferenced item (held ones too when forced), whatever its idle time.</summary>
    public int Clearup(bool forceClear)
    {
        var n = 0;
        for (var i = m_CachedResItemsList.Count - 1; i >= 0; i--)
        {
            if (i >= m_CachedResItemsList.Count) continue;
            if (!Eligible(m_CachedResItemsList[i].resItem, forceClear)) continue;
            DestroyAt(i);
            n++;
        }
        return n;
    }

    /// <summary>Destroys, newest first, up to <paramref name="clearNum"/> unheld, unreferenced items idle longer than <paramref name="clearTime"/>.</summary>
    public void Clearup(int clearNum, float clearTime)
    {
        if (clearNum < 1) return;
        var now = ResClock.now;
        var n = 0;
        for (var i = m_CachedResItemsList.Count - 1; i >= 0 && n < clearNum; i--)
        {
            if (i >= m_CachedResItemsList.Count) continue;
            var item = m_CachedResItemsList[i].resItem;
            if (!Eligible(item, false) || !(now > item.requestTime + clearTime)) continue;
            DestroyAt(i);
            n++;
        }
    }

    /// <summary>Destroys every cached item, referenced or held, and empties the pool.</summary>
    public void ClearAll()
    {
        BaseLogger.Info("ResCachePool.ClearAll()");
        var items = m_CachedResItemsList.ToArray();
        m_CachedResItemsList.Clear();
        m_CachedResItems.Clear();
        m_CurCheckIndex = -1;
        foreach (var e in items) e.resItem.Destroy();
    }

    /// <summary>One line per cached item: name, count and request time; logged and returned.</summary>
    public string LogPoolState()
    {
        string report;
        try
        {
            var sb = new StringBuilder();
            foreach (var e in m_CachedResItemsList)
            {
                var item = e.resItem;
                var name = item.basicRes?.name ?? item.res?.name ?? "";
                sb.AppendFormat(CultureInfo.InvariantCulture, "\n{0}\t({1:000}/{2})", name, item.refCount, item.requestTime);
            }
            report = sb.ToString();
        }
        catch (Exception e)
        {
            BaseLogger.Error($"LogPoolState Error ({e.Message})");
            return "";
        }
        BaseLogger.Info(report);
        return report;
    }
}

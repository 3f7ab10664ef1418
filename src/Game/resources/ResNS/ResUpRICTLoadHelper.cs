/*
 * Keeps a cached item referenced while its content type is raised, with one hold per path that
 * either EndUpRICTLoadTask or the pipeline reset gives back.
 */
namespace GameEngine.ResNS;

/// <summary>Holds one reference on each cached item whose content type is being raised.</summary>
public class ResUpRICTLoadHelper
{
    private static ResUpRICTLoadHelper? s_Instance;
    private readonly Dictionary<string, ResItem> m_UpRICTLoadData = new(StringComparer.Ordinal);

    public static ResUpRICTLoadHelper Instance => s_Instance ??= new ResUpRICTLoadHelper();

    public bool IsHeld(string resPath) => m_UpRICTLoadData.ContainsKey(resPath);

    public void AddUpRICTLoadTask(string resPath, ResItem curRI)
    {
        // A second AddRef here would leak, since the table entry allows only one release.
        if (m_UpRICTLoadData.ContainsKey(resPath)) return;
        curRI.AddRef();
        m_UpRICTLoadData[resPath] = curRI;
    }

    public void EndUpRICTLoadTask(string resPath)
    {
        if (!m_UpRICTLoadData.Remove(resPath, out var item)) return;
        item.ReleaseRef();
    }

    /// <summary>Gives back every hold (pipeline reset).</summary>
    internal void ReleaseAll()
    {
        // Values is a live view, so it is copied before Clear empties it.
        var items = m_UpRICTLoadData.Values.ToArray();
        m_UpRICTLoadData.Clear();
        foreach (var i in items) i.ReleaseRef();
    }
}

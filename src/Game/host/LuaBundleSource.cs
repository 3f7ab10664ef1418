using System.Collections;
using Engine.Assets;

namespace LuaHost;

/// <summary>
/// How the Lua loader reaches the resource layer: whether a path is in the server CRC list, and a routine
/// that loads one bundle whole and hands it over (null on failure). Bundle loading joins the resource
/// manager when its one-shot bundle load exists; tests install in-memory bundles.
/// </summary>
internal class LuaBundleSource
{
    internal static LuaBundleSource current = new();

    public virtual bool ExistsRes(string path) => Plugins.UpdateSys.CrcResVerMgr.Instance.ExistsRes(path);

    public virtual IEnumerator LoadBundle(string path, Action<Bundle?> done)
    {
        done(null);
        yield break;
    }
}

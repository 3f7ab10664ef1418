using System.Collections;
using Engine.Assets;
using GameEngine.ResNS;

namespace LuaHost;

/// <summary>
/// How the Lua loader reaches the resource layer: whether a path is in the server CRC list, and a routine
/// that loads one bundle whole and hands it over (null on failure): the chunk bundles as mini-game bundles,
/// the proto bundle as a plain one-shot bundle load. Tests install in-memory bundles.
/// </summary>
internal class LuaBundleSource
{
    internal static LuaBundleSource current = new();

    private const string ProtoBundlePath = "luares/protodata.assetbundle";

    public virtual bool ExistsRes(string path) => Plugins.UpdateSys.CrcResVerMgr.Instance.ExistsRes(path);

    public virtual IEnumerator LoadBundle(string path, Action<Bundle?> done)
    {
        var finished = false;
        void Answer(Engine.Core.EngineObject? asset, Engine.Core.EngineObject? ab)
        {
            finished = true;
            done(ab as Bundle);
        }
        if (path == ProtoBundlePath) ResManager.Instance.SimLoadAB(path, (ResManager.SimABLoadFinished)Answer);
        else ResManager.Instance.SimLoadWxAB(path, Answer);
        while (!finished) yield return null;
    }
}

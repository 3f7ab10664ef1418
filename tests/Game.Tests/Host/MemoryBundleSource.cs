using System.Collections;
using Content.Build;
using Engine.Assets;
using LuaHost;

namespace Game.Tests.Host;

/// <summary>Bundles built in memory, a server CRC list of paths, and a record of the loads asked for.</summary>
internal sealed class MemoryBundleSource : LuaBundleSource
{
    private readonly Dictionary<string, byte[]> _bundles = new(StringComparer.Ordinal);
    public readonly HashSet<string> crcList = new(StringComparer.Ordinal);
    public readonly List<string> loads = new();

    public void Add(string path, byte[] bundle)
    {
        _bundles[path] = bundle;
        crcList.Add(path);
    }

    public void AddChunks(string path, params (string Module, string Source)[] modules)
    {
        var w = new BundleWriter(path);
        foreach (var (module, source) in modules) w.AddText("Assets/Luac/" + module + ".bytes", source);
        Add(path, w.Build());
    }

    /// <summary>"luares/protodata.assetbundle" whose one text asset holds <paramref name="content"/>.</summary>
    public void AddProto(byte[] content)
    {
        var w = new BundleWriter("luares/protodata.assetbundle");
        w.AddBytes("Assets/Proto/protos.bytes", content);
        Add("luares/protodata.assetbundle", w.Build());
    }

    public override bool ExistsRes(string path) => crcList.Contains(path);

    public override IEnumerator LoadBundle(string path, Action<Bundle?> done)
    {
        loads.Add(path);
        yield return null;
        done(_bundles.TryGetValue(path, out var bytes) ? Bundle.LoadFromMemory(bytes) : null);
    }
}

/*
 * Creates a headless engine for a test and returns the shared host statics to their defaults, both
 * before the engine is made and before it is disposed. Lua code comes from an in-memory bundle
 * source, which the constructor installs after the reset because the reset puts a default source
 * in the same static. LuaWith fills that source, initialises the script manager and then drives
 * the loading routine through RunToEnd, with no engine frames.
 */
using System.Collections;
using Engine.Core;
using GameEngine.Utils;
using LuaHost;
using Plugins.Event;

namespace Game.Tests.Host;

/// <summary>A fresh headless engine and clean host statics per test.</summary>
[Collection("Engine")]
public abstract class HostTestBase : IDisposable
{
    protected readonly Engine.Core.Engine engine;
    private protected readonly MemoryBundleSource bundles = new();

    protected HostTestBase()
    {
        EngineLog.consoleEnabled = false;
        ResetStatics();
        engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        LuaBundleSource.current = bundles;
    }

    public virtual void Dispose()
    {
        ResetStatics();
        engine.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        UpdateBindMgr.Release();
        LuaScriptMgr.Release();
        LuaLoader.Release();
        EventDispatcher.ResetForTests();
        ManagerSteps.current = new ManagerSteps();
        LuaBundleSource.current = new LuaBundleSource();
        TimeHelper.Reset();
    }

    /// <summary>
    /// With no kinds given, every entry passes. The query is lazy, so each enumeration reads the
    /// log as it stands at that moment.
    /// </summary>
    protected IEnumerable<string> Lines(params LogKind[] kinds) =>
        engine.Log.Where(e => kinds.Length == 0 || kinds.Contains(e.Kind)).Select(e => e.Condition);

    protected IEnumerable<string> Errors => Lines(LogKind.Error, LogKind.Exception);

    /// <summary>Runs a routine to its end, nested routines included, without frames.</summary>
    protected static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            // The innermost routine advances first. When it ends it is popped and its parent
            // resumes; a yielded value that is not an IEnumerator is passed over without waiting.
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
        }
    }

    /// <summary>A Lua environment whose chunks come from "luares/luadata_base.assetbundle" holding <paramref name="modules"/>.</summary>
    protected LuaScriptMgr LuaWith(params (string Module, string Source)[] modules)
    {
        bundles.AddChunks("luares/luadata_base.assetbundle", modules);
        bundles.AddChunks("luares/luadata_extra.assetbundle");
        bundles.AddProto(new byte[4]);
        var mgr = LuaScriptMgr.Instance;
        mgr.Init(null);
        RunToEnd(LuaLoader.LoadAllResources());
        return mgr;
    }
}

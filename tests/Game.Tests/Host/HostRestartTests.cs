/*
 * Starts and stops the Lua host repeatedly inside one process and checks that nothing is left
 * behind. StartHost brings up the Lua environment, loads the bundles, attaches a TestHost
 * component and runs Main; StopHost releases the update binding and destroys the component.
 * AddLuaBundles must run before StartHost, which loads what it registered. Teardown finishes only
 * when a frame is stepped after StopHost.
 */
using Engine.Assets;
using Engine.Core;
using GameEngine.Utils;
using LuaHost;
using Plugins.Event;

namespace Game.Tests.Host;

/// <summary>The Lua host torn down and started again, as a soft restart does it.</summary>
public sealed class HostRestartTests : HostTestBase
{
    /// <summary>
    /// Listener is defined at the top level and can be fetched before Main runs, whereas Update and
    /// LateUpdate exist only after it.
    /// </summary>
    private const string MainLua = """
        frames = 0
        function Main()
          function Update(dt, ut) frames = frames + 1 end
          function LateUpdate() end
        end
        function OnDestroy() end
        function Listener() end
        """;

    private sealed class TestHost : LuaManager
    {
        public void RunMain() => CallLuaMain();
    }

    private TestHost StartHost()
    {
        var mgr = LuaScriptMgr.Instance;
        mgr.Init(null);
        RunToEnd(LuaLoader.LoadAllResources());
        EventDispatcher.SetController<LuaEventController>();
        // Reusing the object keeps a restart from adding another one to the scene, which the
        // object count below would report.
        var monoObject = SceneObject.Find("MonoObject") ?? new SceneObject("MonoObject");
        var host = monoObject.AddComponent<TestHost>();
        host.InitLua();
        ((LuaEventController)EventDispatcher.GetController()).AddEventLuaListener("E", mgr.Get<Engine.Lua.LuaCallable>("Listener"), null);
        host.RunMain();
        UpdateBindMgr.initMgr(false);
        return host;
    }

    private void AddLuaBundles(string mainLua)
    {
        bundles.AddChunks("luares/luadata_base.assetbundle", ("Main", mainLua));
        bundles.AddChunks("luares/luadata_extra.assetbundle");
        bundles.AddProto(new byte[4]);
    }

    private static void StopHost(TestHost host)
    {
        UpdateBindMgr.Release();
        // Destroy is deferred, unlike DestroyNow, so a stop requested from inside a Lua call does
        // not close Lua beneath it.
        EngineObject.Destroy(host);
    }

    private static int SceneObjects() => SceneObject.FindAll<Transform>(true).Length;

    [Fact]
    public void Ten_restarts_leave_no_growth_in_scene_objects_bundles_or_Lua_listeners()
    {
        AddLuaBundles(MainLua);

        // One full cycle runs before the baseline is taken, so objects and bundles that the first
        // start creates and keeps are not counted as growth.
        var host = StartHost();
        engine.StepFrames(3);
        StopHost(host);
        engine.Step();
        var objects = SceneObjects();
        var openBundles = Bundle.allLoaded.Count;

        var envs = new List<Engine.Lua.LuaHost>();
        for (var i = 0; i < 10; i++)
        {
            host = StartHost();
            envs.Add(LuaScriptMgr.Instance.luaEnv!);
            engine.StepFrames(3);
            // Three frames give exactly 3: a surviving environment would carry on from the old
            // count, and a doubled binding would count faster.
            Assert.Equal(3L, LuaScriptMgr.Instance.DoString("return frames")![0]);
            StopHost(host);
            engine.Step();
            Assert.Equal(objects, SceneObjects());
            Assert.Equal(openBundles, Bundle.allLoaded.Count);
            Assert.Equal(0, ((LuaEventController)EventDispatcher.GetController()).LuaListenerCount("E"));
        }
        Assert.All(envs, e => Assert.True(e.IsDisposed));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_teardown_requested_from_inside_Lua_Update_closes_Lua_after_the_call_returned()
    {
        AddLuaBundles("""
            after = nil
            function Main()
              function Update() RequestRestart() after = "returned" end
            end
            """);
        var host = StartHost();
        var env = LuaScriptMgr.Instance.luaEnv!;
        string? seenAfterwards = null;
        // The action is set after Main has run but before the first frame, in time for Update to
        // look it up by name.
        env.Interpreter["RequestRestart"] = new Action(() => StopHost(host));
        EngineLog.MessageReceived += Watch;
        try { engine.StepFrames(2); }
        finally { EngineLog.MessageReceived -= Watch; }

        Assert.Equal("returned", seenAfterwards);
        Assert.True(env.IsDisposed);
        Assert.Null(UpdateBindMgr.instance);
        Assert.Empty(Errors);

        void Watch(string message, string stack, LogKind kind)
        {
            // The variable is read at the moment of teardown, while Lua is still open. It would be
            // nil if the host were destroyed before Update had returned.
            if (message == "LuaManager: OnDestroy") seenAfterwards = env.DoString("return after")[0] as string;
        }
    }
}

/*
 * Drives a Launcher through whole runs on the headless engine: start, early stop, shut-down,
 * restart from Lua and broken scripts. Resources come from bundles built in memory, reached
 * through a fetch override and a matching version list, while Lua chunks come from the base
 * class's bundle source. The launcher reports step names to a trace hook, and the tests compare
 * that trace, the log and Lua globals with what they expect. A test must add its Lua chunks before
 * its launcher, then step frames, usually until the script sets a global. Smaller tests call
 * static helpers directly, without a running launcher.
 */
using System.Text;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Headless;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine;
using GameEngine.ResNS;
using GameEngine.UI;
using GameEngine.Utils;
using LuaHost;
using Plugins.Base;
using Plugins.Event;
using Plugins.LoadingView;
using Plugins.UpdateSys;

namespace Game.Tests.Host;

/// <summary>
/// The launcher's start-up chain, its per-frame pump, its shut-down and the soft restart, with the resource
/// layer answering from bundles built in memory.
/// </summary>
public sealed class LauncherTests : HostTestBase
{
    private const string DepListPath = "themepack/slg/assetbundledeplist.assetbundle";

    /// <summary>
    /// Main sets started, so a test can wait on that global. Update is defined inside Main, so
    /// frames stays 0 until Main has run. The nil check lets the script run where no loading view
    /// exists, and the line printed by OnDestroy is what the shut-down test looks up in the log.
    /// </summary>
    internal const string MainLua = """
        launches = (launches or 0) + 1
        frames = 0
        function Main()
          started = true
          local view = GameLoadingView.Instance
          if view ~= nil then view:SetManifestProgress(1, 1, 0.2) end
          function Update(dt, ut) frames = frames + 1 end
          function LateUpdate() end
        end
        function OnDestroy() print("lua OnDestroy") end
        """;

    /// <summary>
    /// The names in the order the launcher must trace them. The stop test also cuts this list at a
    /// chosen step to get its expected prefix, so the names double as that test's inline data.
    /// </summary>
    private static readonly string[] ChainSteps =
        ["fonts", "font refresh", "dependency list", "shaders", "loading effect", "atlases", "lua", "game", "lua environment", "managers", "main"];

    /// <summary>
    /// Compared as a whole with the trace, so a release step that is added, dropped or moved in the
    /// launcher needs the same change here.
    /// </summary>
    private static readonly string[] ShutdownSteps =
    [
        "platform state delegates", "lua host", "request helper", "frame dispatcher", "screen fitting", "force manager", "websocket",
        "text extensions", "sound", "effects", "skill banners", "dress-up caches", "text-mesh materials", "shaders", "logger", "world fog", "font fallback",
        "touch gestures", "ui anchors", "lua listeners", "sprites", "avatar images", "fly text", "routines",
    ];

    private readonly Dictionary<string, byte[]> _resBundles = new(StringComparer.Ordinal);
    private readonly List<string> _trace = new();

    /// <summary>
    /// The base constructor has already run, so the statics are reset and the engine exists. The
    /// resource and version managers are reset before the first AddRes, because AddRes writes the
    /// version list that they work from.
    /// </summary>
    public LauncherTests()
    {
        Global.StopLaunch = false;
        TypeRegistry.RegisterAssembly(typeof(Launcher).Assembly);
        ResManager.ResetForTests();
        CrcResVerMgr.Release();
        TextMeshSettings.Reset();
        // The dictionary is read at fetch time, so bundles added after this point are found too. A
        // path that was not added gets no bundle and an error text, which exercises the launcher's
        // failure path without a network.
        ABResLoad.fetchOverride = (path, done) =>
        {
            if (_resBundles.TryGetValue(path, out var bytes)) done(Bundle.LoadFromMemory(bytes), null);
            else done(null, "HTTP 404");
        };
        Launcher.s_Trace = _trace.Add;
        AddRes(DepListPath, w => w.AddBytes("assetbundledeplist", [0, 0, 0, 0]));
        // Takes paths and contents from the start-up step's own list, so a bundle added to that
        // list is served here without a change to the tests.
        foreach (var (path, fill) in StartupBundlesStep.Bundles) AddRes(path, fill);
    }

    /// <summary>
    /// Undoes the constructor's hooks and statics while the engine still exists; the base call
    /// disposes it last. A hook left behind would let a later launcher write into this test's
    /// trace.
    /// </summary>
    public override void Dispose()
    {
        Launcher.s_Trace = null;
        ABResLoad.fetchOverride = null;
        Global.StopLaunch = false;
        CrcResVerMgr.Release();
        ResManager.ResetForTests();
        TextMeshSettings.Reset();
        base.Dispose();
    }

    private void AddRes(string path, Action<BundleWriter> fill)
    {
        var w = new BundleWriter(path);
        fill(w);
        _resBundles[path] = w.Build();
        // The version list is rebuilt from all bundles added so far, one "path,hash,0" line for
        // each. Adding a path twice replaces its bytes and still lists it once, since the paths
        // are dictionary keys.
        var list = new StringBuilder();
        foreach (var p in _resBundles.Keys) list.Append(p).Append(",00000000000000000000000000000000,0\n");
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(list.ToString()));
    }

    private void AddLua(string mainLua)
    {
        bundles.AddChunks("luares/luadata_base.assetbundle", ("Main", mainLua));
        bundles.AddChunks("luares/luadata_extra.assetbundle");
        bundles.AddProto(new byte[4]);
    }

    /// <summary>
    /// Reuses the host object when there is one, because a soft restart puts a new launcher on the
    /// object that outlived the scene change.
    /// </summary>
    private static Launcher AddLauncher()
    {
        var mono = SceneObject.Find(Global.MONO_OBJECT_NAME) ?? new SceneObject(Global.MONO_OBJECT_NAME);
        return mono.AddComponent<Launcher>();
    }

    /// <summary>
    /// Validity is checked first because the tests poll this from the first frame, long before the
    /// chain has set up Lua. The pattern accepts a Lua true alone, so nil, a number or a string
    /// gives false.
    /// </summary>
    private bool LuaTrue(string global) => LuaScriptMgr.Instance.IsValid() && LuaScriptMgr.Instance.DoString("return " + global)![0] is true;

    // The in-memory CDN has no loading skeleton: the model's failed load is logged and only skips its animation.
    private IEnumerable<string> StartupErrors => Errors.Where(e => !e.Contains("loading_spine", StringComparison.Ordinal));

    [Fact]
    public void The_chain_runs_its_steps_in_order_then_Main_and_the_frame_loop()
    {
        AddLua(MainLua);
        var launcher = AddLauncher();
        // StepUntil returns the number of frames it used, so a result below the limit shows that
        // the condition was met and not that the wait ran out.
        Assert.True(engine.StepUntil(() => LuaTrue("started"), 200) < 200);

        Assert.Equal(ChainSteps, _trace);
        Assert.True(launcher.luaInited);
        Assert.Equal(Launcher.ATLAS_BASE_PATH, USpriteMgr.Instance.atlasBasePath);
        Assert.True(ResManager.Instance.resDepender.hasTable);
        Assert.Equal("gold", TextMeshSettings.gradientPresets[TextMeshSettings.GradientKey("gold")]);
        Assert.Contains("font_normal", TextMeshSettings.materialReferences);
        Assert.IsType<LuaEventController>(EventDispatcher.GetController());
        Assert.NotNull(UpdateBindMgr.instance);
        engine.StepFrames(3);
        // Three frames are stepped but two are enough, so the test does not depend on whether
        // Update already runs in the first frame after Main.
        Assert.True(LuaScriptMgr.Instance.DoString("return frames")![0] is long n && n >= 2);
        Assert.Empty(StartupErrors);
    }

    /// <summary>
    /// The stop flag is raised inside the trace callback, so the named step is still recorded and
    /// nothing after it may be. TakeWhile ends before that step and Append puts it back: for
    /// "dependency list" the expected trace is fonts, font refresh, dependency list.
    /// </summary>
    [Theory]
    [InlineData("fonts")]
    [InlineData("dependency list")]
    [InlineData("atlases")]
    [InlineData("lua")]
    public void A_stop_set_during_a_step_runs_nothing_later_while_the_launcher_keeps_pumping(string step)
    {
        AddLua(MainLua);
        Launcher.s_Trace = name =>
        {
            _trace.Add(name);
            if (name == step) Global.StopLaunch = true;
        };
        var launcher = AddLauncher();
        engine.StepFrames(60);

        Assert.Equal(ChainSteps.TakeWhile(s => s != step).Append(step), _trace);
        Assert.False(launcher.luaInited);
        Assert.Null(UpdateBindMgr.instance);
        // The launcher's per-frame pump writes this shader global, so a changed value two frames
        // later shows that the pump outlives the stopped chain.
        var before = Shader.GetGlobalVector("_UnscaleTime");
        engine.StepFrames(2);
        Assert.NotEqual(before, Shader.GetGlobalVector("_UnscaleTime"));
    }

    /// <summary>
    /// The view is set up before the launcher so that the chain has a bar to move. Main copies
    /// isActive into seen, which shows that the bar was still up while Main ran; the check at the
    /// end shows that the host did not hide it afterwards. The bar needs further frames to reach
    /// its mark, hence the second wait.
    /// </summary>
    [Fact]
    public void The_loading_bar_reaches_the_last_task_mark_and_stays_for_Lua_to_dismiss()
    {
        AddLua("function Main() started = true seen = GameLoadingView.Instance.isActive end");
        var view = GameLoadingView.InitPrefab(new SceneObject("template"))!;
        view.SetTaskprogressManifest([1, 2, 3, 4, 5, 6], ["", "初始化", "初始化", "初始化", "初始化", "初始化"], [1, 1, 1, 1, 2, 4]);
        AddLauncher();
        engine.StepUntil(() => LuaTrue("started"), 200);
        engine.StepUntil(() => view.progress >= 0.995f, 600);

        Assert.Equal(0.996f, view.progress, 3);
        Assert.True(view.isActive);
        Assert.True(LuaTrue("seen"));
        Assert.Empty(StartupErrors);
    }

    [Fact]
    public void Shutdown_calls_Lua_OnDestroy_first_then_releases_everything_in_order()
    {
        AddLua(MainLua);
        var launcher = AddLauncher();
        engine.StepUntil(() => LuaTrue("started"), 200);
        // Kept before the destroy, because the script manager is released along with the launcher
        // and could not hand out this environment afterwards.
        var env = LuaScriptMgr.Instance.luaEnv!;
        var keys = launcher.sceneObject.GetComponent<DevShortcutKeyHelper>();
        Assert.NotNull(keys);
        // A screen's skill banners still set up: their templates die with the scene, so the manager must go.
        GameEngine.CharaSLG.AnimSkillMgr.Instance.InitRoot(new SceneObject("skills", typeof(Engine.UI.RectTransform)));
        // Drops the start-up names, so the comparison below sees the shut-down steps alone.
        _trace.Clear();

        EngineObject.Destroy(launcher);
        engine.Step();
        Assert.False(EngineObject.IsAlive(keys));

        Assert.Equal(ShutdownSteps, _trace);
        var log = Lines().ToList();
        var luaOnDestroy = log.IndexOf("lua OnDestroy");
        // IndexOf gives -1 for a missing line, and -1 would pass the next comparison. With this
        // check in place, the two comparisons that follow can hold only if all three lines were
        // logged.
        Assert.True(luaOnDestroy >= 0);
        Assert.True(luaOnDestroy < log.IndexOf("release LuaHost.LuaScriptMgr"));
        Assert.True(log.IndexOf("release LuaHost.LuaScriptMgr") < log.IndexOf("Launcher: OnDestroy"));
        Assert.True(env.IsDisposed);
        Assert.Null(UpdateBindMgr.instance);
        Assert.Null(DrelkNS.Drelk.instance);
        Assert.False(GameEngine.CharaSLG.AnimSkillMgr.ExistsInstance);
        Assert.False(BaseLogger.IsInited);
        Assert.Empty(TextMeshSettings.materialReferences);
    }

    /// <summary>
    /// The values match a hash that starts at 0 and, for each character, multiplies by 33 and adds
    /// its code: "ab" gives 97 * 33 + 98 = 3299. The negative key in the last row shows that
    /// overflow must wrap to a signed 32-bit value and not throw.
    /// </summary>
    [Theory]
    [InlineData("ab", 3299)]
    [InlineData("", 0)]
    [InlineData("中文渐变", 746837762)]
    [InlineData("gradient_title_gold", -1988861178)]
    public void Gradient_preset_keys_hash_the_name_with_32_bit_wrap_around(string name, int key) =>
        Assert.Equal(key, TextMeshSettings.GradientKey(name));

    /// <summary>
    /// The null asset gives the first error and leaves no instance. The second asset has a fallback
    /// font but no gradients, which gives the second error, yet its settings are installed and "f"
    /// is registered.
    /// </summary>
    [Fact]
    public void Settings_without_asset_or_gradients_log_an_error_each_and_install_what_there_is()
    {
        TextMeshSettings.OnLoaded(null);
        Assert.Null(TextMeshSettings.instance);
        var w = new BundleWriter("t.assetbundle");
        w.AddText("t", """{"fallbackFontAssets":["f"]}""");
        var bundle = Bundle.LoadFromMemory(w.Build())!;
        TextMeshSettings.OnLoaded(bundle.LoadAsset("t"));

        Assert.NotNull(TextMeshSettings.instance);
        Assert.Contains("f", TextMeshSettings.materialReferences);
        Assert.Equal(2, Errors.Count());
        bundle.Unload(true);
    }

    /// <summary>
    /// The components are t/20, t, 2t and 3t, so ten seconds gives 0.5, 10, 20 and 30.
    /// </summary>
    [Fact]
    public void UnscaleTime_at_ten_seconds() =>
        Assert.Equal(new Vector4(0.5f, 10, 20, 30), Launcher.UnscaleTime(10));

    /// <summary>
    /// A wrong asset type and a missing asset both leave the table installed beforehand in force.
    /// Log entries may span several lines, so just the first line of each error is compared.
    /// </summary>
    [Fact]
    public void A_dependency_list_that_is_not_text_logs_its_type_and_keeps_the_table()
    {
        var table = new Dictionary<string, string[]> { ["a.assetbundle"] = ["b.assetbundle"] };
        ResManager.Instance.resDepender.SetDependInfo(table);

        Launcher.ApplyDependencyList(new SceneObject("not text"));
        Launcher.ApplyDependencyList(null);

        Assert.True(ResManager.Instance.resDepender.IsDependedRes("a.assetbundle"));
        Assert.Equal(["资源依赖文件数据获取错误 (SceneObject)", "资源依赖文件数据获取错误 (null)"], Errors.Select(e => e.Split('\n')[0]));
    }

    /// <summary>
    /// Keys tapped, keys held, the expected events joined by commas, and whether the "f10 gc" line
    /// appears. F3 with F5 raises f3 alone, so one function key wins per frame, while Escape is
    /// reported beside it, as in "f1,Escape". F10 logs its line and raises no event of its own, and
    /// Return needs Control to give "gm".
    /// </summary>
    public static TheoryData<Key[], Key[], string, bool> DevKeys => new()
    {
        { [Key.F3, Key.F5], [], "f3", false },
        { [Key.F10], [], "", true },
        { [Key.F10, Key.Escape], [], "Escape", true },
        { [Key.Return], [Key.LeftControl], "gm", false },
        { [Key.Return], [], "", false },
        { [Key.F11], [], "f11", false },
        { [Key.F1, Key.Escape], [Key.LeftControl], "f1,Escape", false },
    };

    [Theory]
    [MemberData(nameof(DevKeys))]
    public void Developer_keys_raise_DevKeyDown_once_per_rule(Key[] down, Key[] held, string events, bool collected)
    {
        var mgr = LuaWith(("Main", "seen = {} function OnKey(k) seen[#seen + 1] = k end"));
        mgr.DoString("require('Main')");
        EventDispatcher.SetController<LuaEventController>();
        ((LuaEventController)EventDispatcher.GetController()).AddEventLuaListener(DevShortcutKeyHelper.EVENT_NAME, mgr.Get<Engine.Lua.LuaCallable>("OnKey"), null);
        new SceneObject("keys").AddComponent<DevShortcutKeyHelper>();
        var input = (ScriptedInputSource)Input.source!;
        engine.Step();
        // Held keys go down one step before the taps, so that they already count as held, and no
        // longer as newly pressed, when the tapped keys arrive.
        foreach (var k in held) input.Next().KeyDown(k);
        engine.Step();
        var step = input.Next();
        foreach (var k in down) step = step.KeyTap(k);
        engine.Step();

        Assert.Equal(events, mgr.DoString("return table.concat(seen, ',')")![0]);
        Assert.Equal(collected, Lines().Contains("f10 gc"));
    }

    /// <summary>
    /// Runs the host eleven times with ten restarts between, each asked for by the script's own
    /// Update, so the environment is torn down from a call that began inside it. Main creates one
    /// force and one effect per run; anything that survived a restart would raise the counts
    /// sampled below.
    /// </summary>
    [Fact]
    public void Ten_soft_restarts_from_Lua_rebuild_the_host_without_growth()
    {
        AddLua("""
            function Listener() end
            function Main()
              started = true
              local forces = CharaSLGForceMgr.Instance
              local force = forces:AddFrameForce(101, 1001, 0, "Hero", true)
              force:goToPosition(Vector3(5, 0, 5), function(p) arrived = p end, nil)
              EffectMgr.instance:AddEffect(EFF_MGR_TYPE.Battle, EffectResType.Common, "", 0)
              function Update() if restart_now then restart_now = false Plugins.SDK.SDKHelper.Restart() end end
            end
            """);
        Global.SetAssemblyCSharp(typeof(Launcher).Assembly);
        Scenes.Register(RestartLaunch.LAUNCH_SCENE, _ =>
        {
            // The first load creates the host object and marks it persistent. Later loads find
            // that same object and must only put a fresh launcher on it.
            if (SceneObject.Find(Global.MONO_OBJECT_NAME) != null) AddLauncher();
            else
            {
                var mono = new SceneObject(Global.MONO_OBJECT_NAME);
                Scenes.MarkPersistent(mono);
                mono.AddComponent<Launcher>();
            }
        });
        Scenes.Load(RestartLaunch.LAUNCH_SCENE);

        var samples = new List<(int Objects, int Bundles, int Listeners, int Pending)>();
        var envs = new List<Engine.Lua.LuaHost>();
        var armies = new List<(int Forces, int Effects)>();
        for (var i = 0; i <= 10; i++)
        {
            Assert.True(engine.StepUntil(() => LuaTrue("started"), 400) < 400);
            ((LuaEventController)EventDispatcher.GetController()).AddEventLuaListener(DevShortcutKeyHelper.EVENT_NAME,
                LuaScriptMgr.Instance.Get<Engine.Lua.LuaCallable>("Listener"), null);
            // Added listeners are queued, so frames must pass before the count below can include
            // this one. It is added again in every run, and a count above 1 would mean that
            // listeners of an earlier run are still there.
            engine.StepFrames(2);
            var env = LuaScriptMgr.Instance.luaEnv!;
            envs.Add(env);
            samples.Add((SceneObject.FindAll<Transform>(true).Length, Bundle.allLoaded.Count,
                ((LuaEventController)EventDispatcher.GetController()).LuaListenerCount(DevShortcutKeyHelper.EVENT_NAME),
                LuaScriptMgr.Instance.GetRefQueueCount()));
            armies.Add((GameEngine.CharaSLG.CharaSLGForceMgr.Instance.Count, GameEngine.CharaSLG.Effect.effectCount));
            // The eleventh run is sampled but not restarted, which is why the checks below expect
            // ten disposed environments and one live launcher.
            if (i == 10) break;
            LuaScriptMgr.Instance.DoString("restart_now = true");
            // The wait also ends on an error, and errors are asserted first, so a failed restart
            // shows its log text and not merely an environment that is still alive.
            engine.StepUntil(() => env.IsDisposed || StartupErrors.Any(), 10); Assert.Empty(StartupErrors); Assert.True(env.IsDisposed);
        }

        Assert.Equal(11, Lines().Count(l => l == "Launcher: Awake"));
        Assert.Equal(10, Lines().Count(l => l == "ResetToScene RestartScene"));
        // From the first restart on every run must look the same; the first start may still be waiting for a
        // bundle when it is sampled on a busy machine, so it is not the reference.
        Assert.All(samples.Skip(1), s => Assert.Equal(samples[1], s));
        Assert.All(armies, a => Assert.Equal((1, 1), a)); // the force and the effect Main makes, each start afresh
        Assert.Equal(1, samples[0].Listeners);
        Assert.All(envs.SkipLast(1), e => Assert.True(e.IsDisposed));
        Assert.Single(SceneObject.FindAll<Launcher>(true));
        Assert.Empty(StartupErrors);
    }

    public static TheoryData<string, string?, string[]> BadLua => new()
    {
        // case, Main.lua (null: no such chunk), texts the error lines hold
        { "missing chunk", null, ["module 'Main' not found", "no file 'Assets/Luac/Config/CHN/Main.bytes'", "Lua global 'Main' is missing"] },
        { "syntax error", "function Main( print('x') end", ["Main.lua:1:", "Lua global 'Main' is missing"] },
        { "runtime error", "local t = nil\nprint(t.field)\nfunction Main() end", ["Main.lua:2:", "stack traceback:", "Lua global 'Main' is missing"] },
        { "missing global", "function NotMain() end", ["Lua global 'Main' is missing"] },
        { "error inside Main", "function Main() error('boom') end", ["Main.lua:1: boom", "stack traceback:"] },
    };

    /// <summary>
    /// A script that is missing, does not compile or throws must leave a log entry and no more. The
    /// chain still reaches "main", the update binder exists and the Lua environment stays valid.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLua))]
    public void Broken_game_code_is_logged_with_its_traceback_and_the_host_keeps_running(string name, string? mainLua, string[] texts)
    {
        bundles.AddChunks("luares/luadata_base.assetbundle", mainLua == null ? [] : [("Main", mainLua)]);
        bundles.AddChunks("luares/luadata_extra.assetbundle");
        bundles.AddProto(new byte[4]);
        AddLauncher();
        // Waits on the trace, because these scripts set no global that could be polled.
        Assert.True(engine.StepUntil(() => _trace.Contains("main"), 200) < 200, name);
        engine.StepFrames(3);

        var errors = string.Join("\n", StartupErrors);
        foreach (var text in texts) Assert.Contains(text, errors);
        Assert.NotNull(UpdateBindMgr.instance);
        Assert.True(LuaScriptMgr.Instance.IsValid());
    }

    [Fact]
    public void The_restart_scene_clears_Lua_and_world_state_then_loads_Launch_after_one_and_a_half_scaled_seconds()
    {
        var launched = 0;
        Scenes.Register(RestartLaunch.LAUNCH_SCENE, _ => launched++);
        RestartLaunch.RegisterScene();
        LuaScriptMgr.Instance.Init(null);
        var env = LuaScriptMgr.Instance.luaEnv!;
        _ = GameEngine.SceneNS.FOWManager.instance;
        _ = GameEngine.SceneNS.CKorvWorldMgr.instance;
        // With scaled time frozen, 200 frames must clear the Lua and world state but not load the
        // launch scene, which shows that the clean-up does not wait for the delay and that the
        // delay follows scaled time.
        Time.timeScale = 0;
        try
        {
            Scenes.Load(RestartLaunch.SCENE_NAME);
            engine.StepFrames(200);

            Assert.True(env.IsDisposed);
            Assert.False(GameEngine.SceneNS.FOWManager.ExistsInstance);
            Assert.False(GameEngine.SceneNS.CKorvWorldMgr.ExistsInstance);
            Assert.Equal(0, launched);

            Time.timeScale = 1;
            var frames = engine.StepUntil(() => launched == 1, 300);
            // One and a half seconds is 90 frames at 60 a second. The range allows one frame fewer
            // and some slack above.
            Assert.InRange(frames, 89, 120);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion fails, or later
            // tests would run with frozen time.
            Time.timeScale = 1;
        }
    }
}

using Content.Build;
using Engine.Core;
using Engine.Headless;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Island;
using GameEngine;
using GameEngine.SceneNS;
using GameEngine.Utils;
using LuaHost;
using Plugins.Utils;

namespace Game.Tests.Content;

/// <summary>
/// The sample island screen from the sample content, headless: it opens the home island, opens the fog over
/// the home areas, shows the build range and the buildings on their ground tiles, lets night fall, streams
/// pieces as the mouse drags the view as one finger, zooms with two (the wheel's pinch, Ctrl's second finger),
/// and leaves nothing of its own behind when it closes.
/// </summary>
[Collection("Engine")]
public sealed class SampleIslandTests : IslandFixture
{
    private readonly List<string> _printed = new();
    private readonly LogHandler _onLog;

    public SampleIslandTests()
    {
        TypeRegistry.RegisterAssembly(typeof(MonoStringArray).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Engine.UI.Text).Assembly);
        var content = SampleWordListTests.RepositoryContent();
        var output = ContentPipeline.Build(content, [b => b.wordListCipher = GameEngine.WordFilter.WordListCipher.Encrypt, IslandContentStep.Run]);
        foreach (var (key, bytes) in output.files)
        {
            const string prefix = "cdn/res_v1/";
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.EndsWith(".assetbundle", StringComparison.Ordinal))
                Serve(key[prefix.Length..], bytes);
        }
        _onLog = (m, _, _) => { lock (_printed) _printed.Add(m); };
        EngineLog.MessageReceived += _onLog;
        ScreenHelper.Init(false);
        DrelkNS.Drelk.instance = new SceneObject("Drelk").AddComponent<DrelkNS.Drelk>();
        var cam = new SceneObject("2DCamera").AddComponent<Camera>();
        CameraUtils.InitCamera();
        var mgr = LuaScriptMgr.Instance;
        mgr.Init(null);
        LuaExportList.Register(mgr.luaEnv!);
        foreach (var module in new[] { "BuildDataDefine", "HomeBuildDataCache", "screens.Island" })
        {
            var file = Path.Combine(content, "lua", module.Replace('.', Path.DirectorySeparatorChar) + ".lua");
            mgr.luaEnv!.DoString($"package.loaded['{module}'] = (function()\n{File.ReadAllText(file)}\nend)()");
        }
        mgr.luaEnv!.DoString("Island = package.loaded['screens.Island']; backs = 0");
    }

    public override void Dispose()
    {
        EngineLog.MessageReceived -= _onLog;
        DNLightMgr.Release();
        GameEngine.UI.TouchSceneHelper.Release();
        DrelkNS.Drelk.Release();
        ScreenHelper.Release();
        base.Dispose();
    }

    private bool Printed(string text)
    {
        lock (_printed) return _printed.Any(m => m.Contains(text, StringComparison.Ordinal));
    }

    private static void Lua(string code) => LuaScriptMgr.Instance.luaEnv!.DoString(code);

    /// <summary>Frames as the game runs them: loads answered, the screen's step, the overlay step.</summary>
    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            Lua("Island.Update(1 / 60)");
            GameEngine.UI.TouchSceneHelper.instance.Update(1 / 60f);
            WRectShowHelper.instance.Update();
            PieceSceneFOGManager.instance.Update(1 / 60f);
            PieceSceneTerrainManager.instance.Update(1 / 60f);
        }
    }

    [Fact]
    public void The_island_opens_with_fog_range_buildings_and_night_and_the_view_follows_a_drag()
    {
        var objects = SceneObject.FindAll<Transform>(true).Length;
        Lua("Island.Open({ uiRoot = nil, Back = function() backs = backs + 1 end })");
        for (var i = 0; i < 600 && (GridDiamondCache.root == null || GridDiamondCache.root.transform.childCount < 5 || DNLightMgr.currentValue != 50); i++) Run(1);
        Run(5);
        var mgr = CPieceSceneMgr.instance;
        Assert.True(Printed("[Island] island ready"));
        Assert.True(mgr.is_open);
        Assert.False(Printed("[Island] no ground tile"));

        // Fog: open over the home areas (the view centre), closed far outside them.
        var fog = PieceSceneFOGManager.instance.buffer!;
        var w = 256f / 76;
        Assert.Equal(255, fog[(int)(30 * w) * 256 + (int)(39.5f * w)].r);
        Assert.Equal(0, fog[(int)(45 * w) * 256 + (int)(39.5f * w)].r);
        Assert.True(PieceSceneFOGManager.instance.enable_fow);
        Assert.True(WRectShowHelper.instance.buildRangeMesh!.vertexCount > 0);
        Assert.Equal(4, mgr.GetBuildRoot()!.transform.childCount);
        Assert.Equal(4, GridDiamondCache.root!.transform.childCount - 1); // beside "Cache"
        Assert.Equal(50, DNLightMgr.currentValue); // night
        var camera = CameraUtils.GetCameraObj(GameCameraType.Camera_2D)!;
        Assert.Equal(new Vector3(39.5f, 30, -10), camera.transform.position);

        // Drag the view one screen to the left: the see position follows, pieces stream.
        var window = mgr.scene!.window;
        var input = (ScriptedInputSource)Input.source!;
        input.Next().MousePress(100, 500);
        Run(1);
        for (var i = 1; i <= 10; i++)
        {
            input.Next().MouseMove(100 + i * 40, 500);
            Run(1);
        }
        input.Next().MouseRelease();
        Run(5);
        var moved = mgr.GetPos();
        Assert.True(moved.x < 39.5f - 5, $"the view did not follow the drag: {moved}");
        Assert.Equal(new Vector3(moved.x, moved.y, -10), camera.transform.position);
        Assert.NotEqual(window, mgr.scene.window);

        // An upward drag moves the view down, as the ground follows the finger.
        var before = mgr.GetPos();
        input.Next().MousePress(300, 400);
        Run(1);
        for (var i = 1; i <= 5; i++)
        {
            input.Next().MouseMove(300, 400 + i * 30);
            Run(1);
        }
        input.Next().MouseRelease();
        Run(5);
        Assert.True(mgr.GetPos().y < before.y - 2, $"the view did not follow the upward drag: {before} -> {mgr.GetPos()}");
        Assert.Equal(before.x, mgr.GetPos().x, 2);

        // Two fingers zoom: the wheel plays a pinch (one way in, the other back out, never past the streamed view)
        // without dragging, and Ctrl adds a mirrored second finger whose spread zooms in.
        var cam2D = camera.GetComponent<Camera>()!;
        var see = mgr.GetPos();
        for (var i = 0; i < 3; i++)
        {
            input.Next().MouseMove(270, 480).Wheel(1);
            Run(6);
        }
        var zoomed = cam2D.orthographicSize;
        Assert.True(zoomed < 10 - 0.5f && zoomed >= 5, $"the wheel did not zoom in: {zoomed}");
        Assert.Equal(see, mgr.GetPos());
        for (var i = 0; i < 12; i++)
        {
            input.Next().MouseMove(270, 480).Wheel(-1);
            Run(6);
        }
        Assert.Equal(10f, cam2D.orthographicSize);
        input.Next().KeyDown(Key.LeftControl).MousePress(300, 480);
        Run(2);
        for (var i = 1; i <= 6; i++)
        {
            input.Next().MouseMove(300 + i * 25, 480);
            Run(1);
        }
        input.Next().MouseRelease().KeyUp(Key.LeftControl);
        Run(5);
        Assert.True(cam2D.orthographicSize < zoomed + 1e-3f, $"the Ctrl pinch did not zoom in: {cam2D.orthographicSize}");

        Lua("Island.Close()");
        Frames(3);
        Assert.False(CPieceSceneMgr.ExistsInstance);
        Assert.False(camera.activeSelf);
        Assert.Equal(0, Refs(PiecePath(1, 5, 7)));
        Assert.Equal(0, Refs("island/build/build_hall.assetbundle"));
        Assert.True(SceneObject.FindAll<Transform>(true).Length <= objects + 40); // overlay layers and pooled tiles stay
    }
}

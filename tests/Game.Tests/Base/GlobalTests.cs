using Engine.Core;
using Plugins;
using Plugins.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class GlobalTests : BaseFixture
{
    [Theory]
    [InlineData("zmk_804", "zmk_804", "zmk_804_partial", 0, 2)]
    [InlineData("zmk_804_partial", "zmk_804", "zmk_804_partial", 0, 1)]
    [InlineData("other", "zmk_804", "zmk_804_partial", 1, 1)]
    [InlineData("ZMK_804", "zmk_804", "zmk_804_partial", 0, 0)]
    [InlineData(null, "", "", 0, 0)]        // nothing stored, codes switched off: no developer mode
    [InlineData("", "", "zmk_804_partial", 0, 0)]
    public void Init_reads_the_test_level_from_the_stored_access_code(string? stored, string full, string limited, int before, int expected)
    {
        var (oldFull, oldLimited) = (GameBuildSettings.TestLevelFullCode, GameBuildSettings.TestLevelLimitedCode);
        try
        {
            GameBuildSettings.TestLevelFullCode = full;
            GameBuildSettings.TestLevelLimitedCode = limited;
            if (stored != null) PlayerPrefs.SetString(Global.TEST_LEVEL_PASSWORD_KEY, stored);
            Global.TestLevel = before;
            GameConfigs.SetCDN("https://res.example.test/game");
            Global.TestLevel = before;
            var cdnBefore = GameConfigs.CDN;
            Global.Init();
            Assert.Equal(expected, Global.TestLevel);
            Assert.Equal(expected > 0 ? Plugins.Base.BaseLogger.LOG_LEVEL_ALL : Plugins.Base.BaseLogger.LOG_LEVEL_ERROR, Plugins.Base.BaseLogger.currentLogLevels);
            // Init leaves the CDN alone; only the setter recomputes it.
            Assert.Equal(cdnBefore, GameConfigs.CDN);
            Global.TestLevel = Global.TestLevel;
            Assert.Equal(expected > 0 ? "https://in-res.example.test/game/" : "https://res.example.test/game/", GameConfigs.CDN);
        }
        finally
        {
            (GameBuildSettings.TestLevelFullCode, GameBuildSettings.TestLevelLimitedCode) = (oldFull, oldLimited);
        }
    }

    [Fact]
    public void Versions_follow_the_configuration()
    {
        Global.SetGameVersion("1.2.3");
        Assert.Equal("1.2.3.", Global.FullVersion);
        GameConfigs.LoadJsonData("{\"versions\":{\"Default\":{\"resVer\":\"9\"}}}");
        Assert.Equal("1.2.3.9", Global.FullVersion);
    }

    public sealed class FakeLauncher : Behaviour
    {
        public static int destroyed;
        protected override void OnDestroy() => destroyed++;
    }

    [Fact]
    public void Class_lookup_needs_the_recorded_assembly()
    {
        Plugins.Base.BaseLogger.Init();
        Global.TestLevel = 1;
        var field = typeof(Global).GetField("s_AssemblyCSharp", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        field.SetValue(null, null);
        Assert.Null(Global.GetComponentType("X"));
        Assert.Contains(" [E] AssemblyCSharp is null!", ReadLog());
        Global.SetAssemblyCSharp(typeof(GlobalTests).Assembly);
        Assert.Equal(typeof(FakeLauncher), Global.GetComponentType(typeof(FakeLauncher).FullName!));
        Assert.Null(Global.GetComponentType("GameEngine.Launcher"));
        Assert.Contains("Cannot find class GameEngine.Launcher", ReadLog());
    }

    [Fact]
    public void Restart_disables_cameras_destroys_the_launcher_and_switches_to_the_restart_scene_once()
    {
        var restartBuilt = 0;
        Scenes.Register("Restart", _ => restartBuilt++);
        var mono = new SceneObject(Global.MONO_OBJECT_NAME);
        Scenes.MarkPersistent(mono);
        var cam = new SceneObject("2DCamera").AddComponent<Engine.Rendering.Camera>();
        Engine.Step();
        Assert.True(cam.enabled);

        // The launcher type is looked up by its full name in the recorded game code.
        Global.SetAssemblyCSharp(new LauncherAssembly(typeof(FakeLauncher)));
        mono.AddComponent<FakeLauncher>();
        FakeLauncher.destroyed = 0;
        Global.Restart();
        Global.Restart();
        Assert.False(cam.enabled);
        Assert.Single(mono.GetComponents<ResetToScene>());
        Engine.StepUntil(() => restartBuilt == 1 && mono.GetComponent<ResetToScene>() == null, 30);
        Assert.Equal(1, FakeLauncher.destroyed);
        Assert.Contains(Engine.Log, e => e.Condition == "ResetToScene RestartScene");
        Assert.Equal("Restart", Scenes.active.name);
        Engine.StepFrames(3);
        Assert.Equal(1, restartBuilt);
    }

    /// <summary>An assembly whose "GameEngine.Launcher" is the given type.</summary>
    private sealed class LauncherAssembly(Type launcher) : System.Reflection.Assembly
    {
        public override Type? GetType(string name, bool throwOnError) => name == Global.LAUNCHER_CLASS_NAME ? launcher : null;
    }

    [Fact]
    public void Stored_settings_round_trip_and_typed_reads_of_another_type_give_the_default()
    {
        PlayerPrefs.SetInt("i", 3);
        PlayerPrefs.SetFloat("f", 1.5f);
        PlayerPrefs.SetString("s", "t");
        Assert.Equal(3, PlayerPrefs.GetInt("i", 0));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("f", 0));
        Assert.Equal("t", PlayerPrefs.GetString("s", ""));
        Assert.Equal(7, PlayerPrefs.GetInt("s", 7));
        Assert.True(PlayerPrefs.HasKey("i"));
        PlayerPrefs.DeleteKey("i");
        Assert.False(PlayerPrefs.HasKey("i"));
        Assert.Equal(9, PlayerPrefs.GetInt(null!, 9));

        Assert.True(EditorLaunchSettings.GetBool("b", true, true));
        EditorLaunchSettings.SetBool("b", false, false);
        Assert.False(PlayerPrefs.HasKey("b"));
        EditorLaunchSettings.SetBool("b", false, true);
        Assert.Equal(0, PlayerPrefs.GetInt("b", 5));
        Assert.False(EditorLaunchSettings.GetBool("b", true, true));
        Assert.True(EditorLaunchSettings.GetBool("b", true, false));
    }
}

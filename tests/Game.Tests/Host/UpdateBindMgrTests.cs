/*
 * Checks UpdateBindMgr, the dispatcher that drives the manager steps and the Lua Update and
 * LateUpdate functions in each frame. A recording object placed in ManagerSteps.current turns
 * every step into a line of text, and the Lua sources used here keep a similar list named calls.
 * Tests create the dispatcher with initMgr, step the engine and compare both lists, the log and
 * the time snapshot in TimeHelper. The recorder and the Lua script must be in place before the
 * first step, since the dispatcher reaches them through static state.
 */
using System.Globalization;
using Engine.Core;
using GameEngine.Utils;
using LuaHost;

namespace Game.Tests.Host;

public sealed class UpdateBindMgrTests : HostTestBase
{
    private readonly RecordingManagerSteps _steps = new();

    public UpdateBindMgrTests()
    {
        // The recorder is installed before any initMgr call, because creating the dispatcher
        // already records a line, SetTargetFps(60).
        ManagerSteps.current = _steps;
        // The dispatcher component lives on the object with this name, so it has to exist before
        // initMgr is called.
        _ = new SceneObject("MonoObject");
    }

    private const string RecordingLua = """
        calls = {}
        function Update(dt, ut) calls[#calls + 1] = string.format("Lua.Update(%.4f,%.4f)", dt, ut) end
        function LateUpdate() calls[#calls + 1] = "Lua.LateUpdate" end
        """;

    /// <summary>
    /// Reads the Lua list one entry at a time, from index 1 to n because Lua sequences start at 1.
    /// It needs the CountCalls function that StartLua adds.
    /// </summary>
    private string[] LuaCalls(LuaScriptMgr mgr)
    {
        var n = mgr.CallLuaFunctionEx<int>("CountCalls");
        return Enumerable.Range(1, n).Select(i => (string)mgr.DoString("return calls[" + i.ToString(CultureInfo.InvariantCulture) + "]")![0]!).ToArray();
    }

    private LuaScriptMgr StartLua(string source)
    {
        // CountCalls is appended to the script and reads the global calls, so each source passed
        // in has to define that table even if it records nothing.
        var mgr = LuaWith(("Main", source + "\nfunction CountCalls() return #calls end"));
        mgr.DoString("require('Main')");
        return mgr;
    }

    [Fact]
    public void A_frame_runs_the_fifteen_steps_then_the_seven_late_steps_in_order()
    {
        var mgr = StartLua(RecordingLua);
        UpdateBindMgr.initMgr(false);
        engine.Step();
        // Only the C# record is cleared, so it holds one full frame after the second step. The Lua
        // list keeps both frames, which is why four entries are expected there.
        _steps.calls.Clear();
        engine.Step();

        var dt = Time.deltaTime;
        // The round-trip format and the invariant culture make the expected text independent of
        // the machine's locale and exact to the last digit of the float.
        string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        Assert.Equal(new[]
        {
            $"CKorvWorld({F(dt)})", $"CharaSLGForce({F(dt)})", $"Effect({F(dt)})", $"Bezier({F(dt)})", "EffectObjPool",
            $"CsTween({F(Time.unscaledDeltaTime)})", "WRectShow", $"TouchScene({F(Time.unscaledDeltaTime)})", "HexShow",
            $"FOW({F(dt)})", $"PieceSceneFOG({F(dt)})", $"PieceSceneTerrain({F(dt)})", "LingMaiTexture",
            $"late:CharaSLGForce({F(dt)})", "late:CKorvWorld", "late:UIFollowTarget", "late:TextImageRebuild", $"late:Sound({F(dt)})",
        }, _steps.calls);
        // Lua ran between the last per-frame step and the late steps, once each per frame.
        Assert.Equal(new[]
        {
            "Lua.Update(0.0167,0.0167)", "Lua.LateUpdate", "Lua.Update(0.0167,0.0167)", "Lua.LateUpdate",
        }, LuaCalls(mgr));
        Assert.Equal(Time.deltaTime, TimeHelper.curDeltaTime);
        Assert.Equal(Time.time, TimeHelper.curTime);
        Assert.Contains("LuaManager: Add LuaLooper", Lines());
    }

    [Fact]
    public void After_one_frame_every_ticked_manager_exists()
    {
        // The real steps replace the recorder here, because only they touch the managers whose
        // existence is checked.
        ManagerSteps.current = new ManagerSteps();
        // Singletons outlive a test, so these are released first; otherwise an instance left by an
        // earlier test could satisfy the checks below.
        GameEngine.SceneNS.CKorvWorldMgr.InstanceDestroy();
        GameEngine.CharaSLG.CharaSLGForceMgr.Release();
        GameEngine.CharaSLG.EffectObjPool.Release();
        GameEngine.UI.TouchSceneHelper.Release();
        GameEngine.UI.UIFollowTargetMgr.Release();
        GameEngine.SceneNS.FOWManager.InstanceDestroy();
        GameEngine.SceneNS.LingMaiTextureHelper.InstanceDestroy();
        CsTween.CsTweenManager.Release();
        UpdateBindMgr.initMgr(false);
        engine.Step();
        Assert.True(GameEngine.SceneNS.CKorvWorldMgr.ExistsInstance);
        Assert.True(GameEngine.CharaSLG.CharaSLGForceMgr.ExistsInstance);
        Assert.True(GameEngine.CharaSLG.EffectMgr.ExistsInstance);
        Assert.True(GameEngine.CharaSLG.EffectObjPool.ExistsInstance);
        Assert.True(GameEngine.SceneNS.WRectShowHelper.ExistsInstance);
        Assert.True(GameEngine.UI.TouchSceneHelper.ExistsInstance);
        Assert.True(GameEngine.SceneNS.HexShowHelper.ExistsInstance);
        Assert.True(GameEngine.SceneNS.FOWManager.ExistsInstance);
        Assert.True(GameEngine.SceneNS.PieceSceneFOGManager.ExistsInstance);
        Assert.True(GameEngine.SceneNS.PieceSceneTerrainManager.ExistsInstance);
        Assert.True(GameEngine.SceneNS.LingMaiTextureHelper.ExistsInstance);
        Assert.True(GameEngine.UI.UIFollowTargetMgr.ExistsInstance);
        Assert.True(CsTween.CsTweenManager.ExistsInstance);
    }

    [Fact]
    public void Creation_sets_sixty_frames_and_a_second_initMgr_keeps_one_dispatcher()
    {
        UpdateBindMgr.initMgr(false);
        var first = UpdateBindMgr.instance;
        UpdateBindMgr.initMgr(true);
        Assert.Same(first, UpdateBindMgr.instance);
        Assert.Single(SceneObject.Find("MonoObject")!.GetComponents<UpdateBindMgr>());
        // No frame has run yet, so the frame rate call is the only line recorded. A second line
        // would mean that the second initMgr had created or configured the dispatcher again.
        Assert.Equal("SetTargetFps(60)", Assert.Single(_steps.calls));
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_steps_while_unscaled_ones_move()
    {
        UpdateBindMgr.initMgr(false);
        engine.Step();
        // The time scale is global to the engine, so the finally block restores it for the tests
        // that follow.
        Time.timeScale = 0;
        try
        {
            _steps.calls.Clear();
            engine.Step();
            Assert.Contains("CKorvWorld(0)", _steps.calls);
            Assert.Contains("late:Sound(0)", _steps.calls);
            // Unscaled time still advances by about 0.0167 a frame, so the prefix "0.01" is enough
            // to tell it from the scaled value of 0.
            Assert.Contains(_steps.calls, c => c.StartsWith("CsTween(0.01", StringComparison.Ordinal));
            Assert.Contains(_steps.calls, c => c.StartsWith("TouchScene(0.01", StringComparison.Ordinal));
            Assert.Equal(0f, TimeHelper.curDeltaTime);
            Assert.True(TimeHelper.curUnscaledDeltaTime > 0);
        }
        finally
        {
            Time.timeScale = 1;
        }
    }

    [Fact]
    public void A_disabled_dispatcher_runs_nothing_and_freezes_the_time_snapshot()
    {
        var mgr = StartLua(RecordingLua);
        UpdateBindMgr.initMgr(false);
        engine.Step();
        UpdateBindMgr.instance!.SetEnabled(false);
        // The dispatcher writes curTime during its own update. Three more engine frames move the
        // engine clock on, but with the dispatcher disabled the snapshot must stay at this value.
        var frozen = TimeHelper.curTime;
        var before = LuaCalls(mgr).Length;
        _steps.calls.Clear();
        engine.StepFrames(3);

        Assert.Empty(_steps.calls);
        Assert.Equal(before, LuaCalls(mgr).Length);
        Assert.Equal(frozen, TimeHelper.curTime);
    }

    [Fact]
    public void The_late_hook_runs_between_ui_follow_and_rich_text_and_is_skipped_when_cleared()
    {
        UpdateBindMgr.initMgr(false);
        engine.Step();
        // The hook writes into the same list as the recorded steps, so its neighbours in that list
        // prove its place in the order.
        UpdateBindMgr.instance!.ITBatchLateUpdate = () => _steps.calls.Add("late:hook");
        _steps.calls.Clear();
        engine.Step();
        var i = _steps.calls.IndexOf("late:hook");
        Assert.Equal("late:UIFollowTarget", _steps.calls[i - 1]);
        Assert.Equal("late:TextImageRebuild", _steps.calls[i + 1]);

        UpdateBindMgr.instance.ITBatchLateUpdate = null;
        _steps.calls.Clear();
        engine.Step();
        Assert.DoesNotContain("late:hook", _steps.calls);
        Assert.Contains("late:Sound(" + Time.deltaTime.ToString("R", CultureInfo.InvariantCulture) + ")", _steps.calls);
    }

    [Fact]
    public void A_late_hook_set_from_Lua_is_called_each_frame()
    {
        var mgr = StartLua("calls = {}\nhooked = 0\nfunction Hook() hooked = hooked + 1 end");
        UpdateBindMgr.initMgr(false);
        engine.Step();
        // The hook is set after the first frame, so only the two frames that follow count. The
        // result is compared with 2L because Lua integers arrive as long.
        UpdateBindMgr.instance!.ITBatchLateUpdate = mgr.GetDelegate<LateUpdateHandler>("Hook");
        engine.StepFrames(2);
        Assert.Equal(2L, mgr.DoString("return hooked")![0]);
    }

    [Fact]
    public void Missing_Lua_globals_are_reported_once_and_the_late_steps_still_run()
    {
        // The script defines neither Update nor LateUpdate. Three frames must give a single
        // warning for each missing name, not three.
        StartLua("calls = {}");
        UpdateBindMgr.initMgr(false);
        engine.StepFrames(3);

        Assert.Single(Lines(LogKind.Warning), l => l.Contains("'Update' is missing", StringComparison.Ordinal));
        Assert.Single(Lines(LogKind.Warning), l => l.Contains("'LateUpdate' is missing", StringComparison.Ordinal));
        Assert.Empty(Errors);
        Assert.Equal(3, _steps.calls.Count(c => c.StartsWith("late:Sound", StringComparison.Ordinal)));
        Assert.Equal(3, _steps.calls.Count(c => c == "late:TextImageRebuild"));
    }

    [Fact]
    public void An_error_in_Lua_Update_is_logged_once_per_frame_with_its_traceback_and_later_steps_run()
    {
        // The error is raised in a nested local function, so the log can be checked for a
        // traceback that names Main.lua.
        StartLua("""
            calls = {}
            local function fail() error("update broke") end
            function Update(dt, ut) fail() end
            function LateUpdate() calls[#calls + 1] = "late" end
            """);
        UpdateBindMgr.initMgr(false);
        engine.StepFrames(3);

        var errors = Errors.Where(e => e.Contains("update broke", StringComparison.Ordinal)).ToArray();
        // Unlike a missing function, a failing one is reported again in every frame: three frames,
        // three errors. LateUpdate and the late C# steps still run three times.
        Assert.Equal(3, errors.Length);
        Assert.All(errors, e => Assert.Contains("stack traceback:", e, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Contains("Main.lua", e, StringComparison.Ordinal));
        Assert.Equal(3L, LuaScriptMgr.Instance.DoString("return #calls")![0]);
        Assert.Equal(3, _steps.calls.Count(c => c.StartsWith("late:Sound", StringComparison.Ordinal)));
    }

    [Fact]
    public void Release_destroys_the_dispatcher_and_disposes_its_looper()
    {
        UpdateBindMgr.initMgr(false);
        engine.Step();
        UpdateBindMgr.Release();
        // Destruction takes effect during a step, so the instance and its component are checked
        // only after this frame.
        engine.Step();
        Assert.Null(UpdateBindMgr.instance);
        Assert.Empty(SceneObject.Find("MonoObject")!.GetComponents<UpdateBindMgr>());
        Assert.Contains("LuaLooper dispose", Lines());
        // Clearing the record before one more frame shows that nothing is still dispatched once
        // the component is gone.
        _steps.calls.Clear();
        engine.Step();
        Assert.Empty(_steps.calls);
    }
}

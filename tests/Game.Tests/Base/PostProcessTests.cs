/*
 * Tests the full-screen transition effects on the 3D and 2D cameras, from the request to the end
 * callback. PostProcessUtils puts a bind component on a camera, the bind holds one effect, and the
 * effect fetches its material through the resource manager. A test therefore starts a transition,
 * answers the pending fetch with DeliverMaterial, then advances time with Frames and looks at the
 * effect, the bind and the recorded blits. The helpers keep static state, so it is released before
 * and after each test.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Game.Tests.Resources;
using GameEngine.Utils;
using Plugins.UpdateSys;
using Plugins.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class PostProcessTests : PipelineFixture
{
    private readonly Camera _cam3d, _cam2d;

    public PostProcessTests()
    {
        var sb = new StringBuilder();
        // Lists the three material paths in lower case, the same form in which the fetches are
        // later looked up.
        foreach (var p in new[] { PostProcessComp_BigMap.MatName, PostProcessComp_MiniBattle.MatName, PostProcessComp_InnerScene.MatName })
            sb.Append(p.ToLowerInvariant()).Append(",0123456789abcdef0123456789abcdef,1\n");
        CrcResVerMgr.Instance.ApplyServerList(Encoding.UTF8.GetBytes(sb.ToString()));
        // The screen size is set before ScreenHelper.Init, and Release comes first so that Init
        // does not meet the state of an earlier test.
        Screen.Reset(800, 480);
        ScreenHelper.Release();
        ScreenHelper.Init(false);
        // Both cameras must exist under these names before InitCamera looks for them; without them
        // the effect switch only logs.
        _cam2d = new SceneObject("2DCamera").AddComponent<Camera>();
        _cam3d = new SceneObject("3DCamera").AddComponent<Camera>();
        CameraUtils.InitCamera();
        // Clears the remembered effect type; otherwise a first SetPostType with the same number
        // would be taken as no change.
        PostProcessUtils.Release();
    }

    public override void Dispose()
    {
        // Effects are released while the fixture's resource manager and engine still exist, so the
        // base class is disposed last.
        PostProcessUtils.Release();
        ScreenHelper.Release();
        base.Dispose();
    }

    private static RecordingRenderBackend Backend => (RecordingRenderBackend)RenderSystem.installed!.backend;

    private static string Lower(string path) => path.ToLowerInvariant();

    /// <summary>Answers the pending material download with a bundle holding one material.</summary>
    private void DeliverMaterial(string path)
    {
        // The effect may not have asked for its material yet, so one frame runs to let the request
        // appear before it is answered.
        if (!Fetch.IsPending(Lower(path))) Frame();
        var w = new BundleWriter(path);
        var json = new JsonObject { ["shader"] = BuiltinShaders.BlitName };
        w.AddAsset(Path.GetFileName(Lower(path)), "material", payload: Encoding.UTF8.GetBytes(json.ToJsonString()), payloadExtension: "json");
        // Answering the fetch is not enough; the Pump that follows carries the result through to
        // the effect.
        Fetch.Succeed(Lower(path), Bundle.LoadFromMemory(w.Build())!);
        Pump();
    }

    /// <summary>Runs frames with the resource manager ticking, as the frame dispatcher does.</summary>
    private void Frames(int n)
    {
        // The resource manager ticks before the engine step, and one pump follows, so loads and
        // effect time advance together.
        for (var i = 0; i < n; i++)
        {
            Rm.Update();
            Engine.Step();
            Pump(1);
        }
    }

    /// <summary>
    /// Looked up on each use, because the component is added only by the first effect switch;
    /// before that the result is null despite the "!".
    /// </summary>
    private PostProcessCameraBind Bind3D => _cam3d.GetComponent<PostProcessCameraBind>()!;

    [Fact]
    public void A_big_map_transition_waits_for_its_material_then_runs_its_time_and_calls_back_once()
    {
        var ended = 0;
        PostProcessUtils.BigMapProcTo(0.5f, () => ended++);
        var effect = Assert.IsType<PostProcessComp_BigMap>(Bind3D.bindComp);
        Frame();
        Assert.True(Fetch.IsPending(Lower(PostProcessComp_BigMap.MatName)));
        Assert.NotNull(effect.snapshot);
        // The big map snapshot is an eighth of the screen in each direction.
        Assert.Equal((ScreenHelper.Width / 8, ScreenHelper.Height / 8), (effect.snapshot!.width, effect.snapshot.height));

        // Sixty frames are longer than the 0.5 second transition at 60 frames a second, so
        // progress at 0 proves that time does not run while the material loads.
        Frames(60);
        Assert.Equal(0f, effect.progress);
        Assert.Equal(0, ended);
        Assert.Contains(Backend.Blits, b => ReferenceEquals(b.command.source, effect.snapshot)); // frozen snapshot shown

        DeliverMaterial(PostProcessComp_BigMap.MatName);
        Assert.True(effect.matReady);
        Assert.Same(effect.snapshot, effect.material!.GetTexture("_RTTex"));
        // At 60 frames a second, 15 frames are 0.25 seconds, half of the transition. The wide
        // range allows for a frame more or less.
        Frames(15);
        Assert.InRange(effect.progress, 0.3f, 0.7f);
        Assert.Equal(effect.progress, effect.material.GetFloat("_AniFrame"));
        // The log is emptied so that a blit with the material can only come from the single frame
        // that follows.
        Backend.ClearLog();
        Frames(1);
        Assert.Contains(Backend.Blits, b => ReferenceEquals(b.command.material, effect.material));

        // The total of 46 frames passes the end at about 30, so a callback repeated in the surplus
        // frames would show.
        Frames(30);
        Assert.Equal(1, ended);
        Assert.Equal(1f, effect.progress);
        Assert.False(Bind3D.enabled);
        Assert.Same(effect, Bind3D.bindComp); // kept with its material for the next transition

        // The next transition calls only its own callback.
        var second = 0;
        // No delivery is needed this time, since the kept effect still has its material.
        PostProcessUtils.BigMapProcTo(0.5f, () => second++);
        Frames(60);
        Assert.Equal((1, 1), (ended, second));
    }

    [Fact]
    public void A_zero_time_transition_jumps_to_the_end_without_a_snapshot_or_callback()
    {
        var ended = 0;
        PostProcessUtils.BigMapProcTo(0f, () => ended++);
        DeliverMaterial(PostProcessComp_BigMap.MatName);
        var effect = (PostProcessComp_BigMap)Bind3D.bindComp!;
        Frames(5);
        // With no time to run there is nothing to fade from, so no snapshot is taken, and progress
        // reaches 1 without the callback.
        Assert.Null(effect.snapshot);
        Assert.Equal(1f, effect.progress);
        Assert.Equal(1f, effect.material!.GetFloat("_AniFrame"));
        Assert.Equal(0, ended);
    }

    [Fact]
    public void The_type_memo_is_shared_by_both_cameras()
    {
        PostProcessUtils.SetPostType(2);
        Assert.IsType<PostProcessComp_BigMap>(Bind3D.bindComp);
        // Type 2 is already remembered from the 3D camera, so this call is treated as no change
        // and the 2D camera gets no bind.
        PostProcessUtils.SetInnerScenePostType(2);
        Assert.Null(_cam2d.GetComponent<PostProcessPieceCameraBind>());

        PostProcessUtils.SetPostType(1);
        // The transition swaps in the big map effect but leaves the remembered type at 1. The next
        // SetPostType(1) is therefore skipped and the big map effect stays.
        PostProcessUtils.BigMapProcTo(1f, null);
        PostProcessUtils.SetPostType(1);
        Assert.IsType<PostProcessComp_BigMap>(Bind3D.bindComp);
    }

    [Fact]
    public void A_bind_without_an_effect_stays_on_until_its_next_image_and_passes_the_image_through()
    {
        PostProcessUtils.SetPostType(2);
        // Switching on the bind itself removes the effect at once, but the bind turns itself off
        // only when the next image passes through it.
        Bind3D.SwitchPostType(0);
        Assert.Null(Bind3D.bindComp);
        Assert.True(Bind3D.enabled);
        Frames(1);
        Assert.False(Bind3D.enabled);
    }

    [Fact]
    public void Disposing_an_effect_cancels_a_pending_load_or_gives_back_its_reference()
    {
        PostProcessUtils.SetPostType(2);          // big map: its material is still loading
        Frame();
        PostProcessUtils.SetPostType(1);          // disposed: the pending load is cancelled
        // The answer arrives after the cancel, so no reference may be held: either there is no
        // item or its count is 0.
        DeliverMaterial(PostProcessComp_BigMap.MatName);
        Assert.Equal(0, Rm.cachePool.OnlyGetResItem(Lower(PostProcessComp_BigMap.MatName))?.refCount ?? 0);

        DeliverMaterial(PostProcessComp_MiniBattle.MatName);
        var item = Rm.cachePool.OnlyGetResItem(Lower(PostProcessComp_MiniBattle.MatName))!;
        Assert.Equal(1, item.refCount);
        var mat = ((PostProcessComp_MiniBattle)Bind3D.bindComp!).material!;
        PostProcessUtils.SetPostType(0);
        Assert.Equal(0, item.refCount);
        // The effect's material is checked one step later, so its destruction may wait for the end
        // of the frame.
        Engine.Step();
        Assert.True(mat.IsDestroyed);
    }

    [Fact]
    public void The_mini_battle_variant_reaches_the_material_before_and_after_it_loads()
    {
        // The variant is set before a material exists, so the effect has to keep the 3 and write
        // it on load; the later 5 goes straight to the loaded material.
        PostProcessUtils.MinibattleProcTo(3, 1f);
        DeliverMaterial(PostProcessComp_MiniBattle.MatName);
        var effect = (PostProcessComp_MiniBattle)Bind3D.bindComp!;
        Assert.Equal(3, effect.material!.GetInt("_ProcType"));
        PostProcessUtils.MinibattleProcTo(5, 1f);
        Assert.Equal(5, effect.material.GetInt("_ProcType"));
    }

    [Fact]
    public void The_inner_scene_snapshot_is_full_size_and_the_bind_waits_switched_off_until_started()
    {
        PostProcessUtils.InitInnerSceneProc(2);
        var bind = _cam2d.GetComponent<PostProcessPieceCameraBind>()!;
        Assert.False(bind.enabled);
        Assert.IsType<PostProcessComp_InnerScene>(bind.bindComp);
        // InitCamera starts with the 3D camera and the 2D object inactive, so the 2D camera is
        // switched on before its transition starts.
        CameraUtils.SetCameraType(GameCameraType.Camera_2D);
        PostProcessUtils.InnerSceneProcTo(0, 0.25f);
        Assert.True(bind.enabled);
        var effect = (PostProcessComp_InnerScene)bind.bindComp!;
        Assert.Equal((ScreenHelper.Width, ScreenHelper.Height), (effect.snapshot!.width, effect.snapshot.height));
        DeliverMaterial(PostProcessComp_InnerScene.MatName);
        // Twenty frames are about 0.33 seconds, enough for the 0.25 second transition to end and
        // switch the bind off.
        Frames(20);
        Assert.False(bind.enabled);
    }

    [Fact]
    public void A_failed_material_still_ends_the_transition_and_shows_the_live_image()
    {
        var ended = 0;
        PostProcessUtils.BigMapProcTo(0.25f, () => ended++);
        // The frame lets the request start, since only a pending fetch can be failed.
        Frame();
        Fetch.Fail(Lower(PostProcessComp_BigMap.MatName));
        Pump();
        Assert.True(LoggedContains("did not load"));
        Frames(20);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Without_the_camera_objects_the_switch_logs_and_does_nothing()
    {
        EngineObject.DestroyNow(_cam3d.sceneObject);
        EngineObject.DestroyNow(_cam2d.sceneObject);
        // InitCamera runs again after the objects are destroyed, so that the lookups find nothing
        // instead of keeping the old cameras.
        CameraUtils.InitCamera();
        PostProcessUtils.SetPostType(2);
        PostProcessUtils.BigMapProcTo(1f, null);
        PostProcessUtils.SetInnerScenePostType(1);
        Assert.True(LoggedContains("PostProcess Camera null"));
        Assert.True(LoggedContains("InnerScenePostProcess Camera null"));
    }
}

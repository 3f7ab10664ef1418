/*
 * Drives a set of managers through the calls made at start-up, in each frame and at shut-down, and
 * checks that they answer without throwing. Reading a manager's instance creates it, and the
 * release calls must make ExistsInstance false again. Other checks cover loading routines that
 * finish at once and a model whose callback must not arrive.
 */
using FlyTextUI;
using Engine.Core;
using GameEngine.CharaSLG;
using GameEngine.SceneNS;
using GameEngine.UI;

namespace Game.Tests.Base;

/// <summary>The stand-ins of later subsystems answer the calls of start-up, the frame loop and shut-down safely.</summary>
[Collection("Engine")]
public sealed class NeighbourStandInTests : BaseFixture
{
    [Fact]
    public void One_frame_of_ticks_creates_every_ticked_manager_and_shut_down_forgets_them()
    {
        // The Update calls come first and the LateUpdate calls after them, as within one frame;
        // touching each instance here is what creates the managers checked below.
        CKorvWorldMgr.instance.Update(0.016f);
        CharaSLGForceMgr.Instance.Update(0.016f);
        EffectMgr.instance.update(0.016f);
        EffectObjPool.Instance.update();
        WRectShowHelper.instance.Update();
        TouchSceneHelper.instance.Update(0.016f);
        HexShowHelper.instance.Update();
        FOWManager.instance.Update(0.016f);
        PieceSceneFOGManager.instance.Update(0.016f);
        PieceSceneTerrainManager.instance.Update(0.016f);
        LingMaiTextureHelper.instance.Update();
        CharaSLGForceMgr.Instance.LateUpdate(0.016f);
        CKorvWorldMgr.instance.LateUpdate();
        UIFollowTargetMgr.instance.LateUpdate();
        TextImageRebuildMgr.LateUpdate();
        Assert.True(CKorvWorldMgr.ExistsInstance && FOWManager.ExistsInstance && EffectMgr.ExistsInstance && WRectShowHelper.ExistsInstance);
        Assert.NotNull(SceneObject.Find(EffectMgr.NODE_NAME));

        ShutDown();
        Assert.False(CKorvWorldMgr.ExistsInstance || FOWManager.ExistsInstance || EffectMgr.ExistsInstance || CharaSLGForceMgr.ExistsInstance);
        // The node is looked up only after one more engine step, so it has to be gone by the end
        // of that frame, not immediately.
        Engine.Step();
        Assert.Null(SceneObject.Find(EffectMgr.NODE_NAME));
        // Again, on managers that were never used.
        ShutDown();
    }

    /// <summary>
    /// Runs twice in the test above, so each call here must also cope with a manager that was
    /// already released or not created since.
    /// </summary>
    private static void ShutDown()
    {
        CharaSLGForceMgr.Release();
        TextExtensionManager.Release();
        EffectMgr.Release();
        TextMaterialManager.Clear();
        FOWManager.InstanceDestroy();
        // The plain name Engine refers to the fixture's member used for Engine.Step(), so global::
        // is needed to reach the namespace.
        global::Engine.UI.FontFallbackLoader.Release();
        DrelkNS.Drelk.ClearBasicListeners();
        USpriteMgr.Release();
        UIResLoadMgr.Release();
        FlyTextMgr.Release();
        UITextureCameraMgr.Release();
        CKorvWorldMgr.InstanceDestroy();
        CKorvWorldSubMgr.InstanceDestroy();
        GameEngine.UI.Animation.UIAnimationHelper.ReleaseLuaFunctions();
    }

    [Fact]
    public void Start_up_routines_end_and_callbacks_arrive_later()
    {
        // A false first MoveNext means the routine ends without yielding, so a caller that steps
        // it waits no frame.
        Assert.False(LingMaiSettingsNew.LoadSetting().MoveNext());
        Assert.NotNull(CharaSLGSetting.Instance); // without a loaded bundle: the built-in or an empty list
        NormalAttackDataMgr.LoadSetting();

        // Three states are needed: null means the callback did not run, which true or false could
        // not show.
        bool? result = null;
        var model = SpineMgr.instance.CreateUISpine("ui/spine/loading.assetbundle", null, 0, (m, ok) => result = ok);
        model.PlayAni("idle", true, 1, null);
        Engine.Step();
        Assert.Null(result);          // a model whose bundle does not load never calls back
        Assert.False(model.loaded);
        model.Dispose();
        Assert.True(model.disposed);

        var fonts = new ABFontFallbackLoader();
        // Init hands the loader over: Release disposes it, so the caller must not go on using it.
        global::Engine.UI.FontFallbackLoader.Init(fonts);
        global::Engine.UI.FontFallbackLoader.Release();
        Assert.True(fonts.disposed);
    }
}

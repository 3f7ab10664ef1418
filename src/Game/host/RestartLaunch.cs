using FlyTextUI;
using System.Collections;
using Engine.Core;
using GameEngine.ResNS;
using GameEngine.SceneNS;
using GameEngine.UI;
using LuaHost;
using Plugins.Event;

namespace GameEngine;

/// <summary>
/// The component of the scene "Restart": clears UI, world and Lua state, waits 1.5 s of scaled time, runs the
/// resource manager's two clean-up passes and loads "Launch" again. It pumps the resource manager every frame,
/// since the launcher is gone.
/// </summary>
public sealed class RestartLaunch : Behaviour
{
    public const string SCENE_NAME = "Restart";
    public const string LAUNCH_SCENE = "Launch";
    public const float WAIT_SECONDS = 1.5f;

    /// <summary>Registers the scene "Restart" holding one <see cref="RestartLaunch"/>.</summary>
    public static void RegisterScene() =>
        Scenes.Register(SCENE_NAME, static _ => new SceneObject("RestartLaunch").AddComponent<RestartLaunch>());

    protected override IEnumerator? Start() => Restart();

    private static IEnumerator Restart()
    {
        var fallback = SceneObject.Find("UIRoot/Canvas/TopView/Fallback");
        if (fallback != null) fallback.SetActive(true);
        TextMaterialManager.Clear();
        EventDispatcher.RemoveAllEventLuaListener();
        FOWManager.InstanceDestroy();
        USpriteMgr.Release();
        UIResLoadMgr.Release();
        UIImageAvatarLoader.Release();
        // The hit-test copies of the textures the old screens used; the filters were destroyed with them.
        UIRaycastHitAlphaThreshold.ClearUnusedCache();
        FlyTextMgr.Release();
        GameEngine.DressUp.DressUpCommonTool.Release();
        CKorvWorldMgr.InstanceDestroy();
        CKorvWorldSubMgr.InstanceDestroy();
        // An island left open: its scene objects go with the scene switch, so its managers must not outlive them.
        WRectShowHelper.InstanceDestroy();
        PieceSceneFOGManager.Release();
        PieceSceneTerrainManager.Release();
        GridTerrainDiamondMgr.Release();
        CPieceSceneMgr.SafeDestroy();
        LuaScriptMgr.Release();
        GC.Collect();
        yield return Wait.Seconds(WAIT_SECONDS);
        yield return ResManager.Instance.RealClearup();
        GC.Collect();
        yield return ResManager.Instance.RealClearAll();
        GC.Collect();
        yield return Scenes.LoadAsync(LAUNCH_SCENE);
    }

    protected override void Update() => ResManager.Instance.Update();
}

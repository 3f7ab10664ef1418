/*
 * Opens the host program to Lua scripts: it replaces the global print, publishes a small settings
 * table and registers host classes so that scripts can call them. Register is the entry point and
 * works on the environment it is given. Touching the class first runs its static constructor, so
 * the NoLuaExport attribute is known before the first type is registered. The list in Types goes
 * first, then the groups that the socket, world map and sound classes supply, and last the script
 * facades. Print is not called from C# here; Lua calls it later through the function pointer, with
 * the state as a raw pointer.
 */
using System.Text;
using CsTween;
using Engine.Core;
using Engine.Lua;
using GameEngine.GameData;
using GameEngine.Net;
using GameEngine.ResNS;
using GameEngine.SceneNS;
using GameEngine.Sound;
using GameEngine.Utils;
using GameEngine.WordFilter;
using LuaHost;
using LuaMon;
using Plugins;
using Plugins.Base;
using Plugins.Common;
using Plugins.Event;
using Plugins.LoadingView;
using Plugins.SDK;
using Plugins.Utils;
using LuaEnv = Engine.Lua.LuaHost;

namespace GameEngine;

/// <summary>The host classes Lua may reach, each under its full name and its short name.</summary>
internal static class LuaExportList
{
    // Rooted for the life of the process: Lua keeps a raw pointer to it.
    private static readonly KeraLua.LuaFunction PrintFunction = Print;

    // Members marked for the host only stay out of Lua's reach.
    static LuaExportList() => LuaExports.AddNoExportAttribute(typeof(NoLuaExportAttribute));

    /// <summary>Every host class the game's Lua code calls, by subsystem.</summary>
    internal static readonly Type[] Types =
    [
        // game shell, files, configuration, screen and cameras, transitions, script utilities, moves and tweens
        typeof(Global), typeof(PlayerPrefs), typeof(BaseLogger), typeof(EventDispatcher), typeof(CoroutineHelper),
        typeof(GameConfigs), typeof(ScreenHelper), typeof(CameraUtils), typeof(GameCameraType),
        typeof(LayerType), typeof(PostProcessUtils), typeof(MathUtils), typeof(CStringUtils),
        typeof(RandomUtils), typeof(TimeUtils), typeof(BezierMgr), typeof(CsTweenManager), typeof(Tweener), typeof(TweenType),
        // resources
        typeof(ThemePackManager), typeof(AssetPathHelper), typeof(RequestUrlHelper), typeof(ParamDataBase), typeof(ResManager), typeof(ShaderMgr),
        typeof(LoadGoItem), typeof(LoadUIItem), typeof(LoadSpriteItem), typeof(LoadTextureItem),
        // SDK and monitoring
        typeof(SDKHelper), typeof(SDKData), typeof(WXSDKHelper), typeof(DeviceHelper), typeof(ApmSystem),
        // host
        typeof(GameLoadingView), typeof(CsEnumHelper), typeof(LuaLoader), typeof(UpdateBindMgr), typeof(LuaEventController),
        typeof(GameObjectHelper), typeof(GameObjectExtensions), typeof(RectTransformHelper), typeof(UIObjectTools),
        typeof(LuaMonForLua),
        // UI framework
        typeof(GameEngine.UI.USpriteMgr), typeof(GameEngine.UI.UIResLoadMgr), typeof(GameEngine.UI.CanvasDepth), typeof(GameEngine.UI.UIEffectBind),
        typeof(GameEngine.UI.UButton), typeof(GameEngine.UI.UGoodsButton), typeof(GameEngine.UI.VelkRect), typeof(GameEngine.UI.VelkVerticalRect),
        typeof(GameEngine.UI.VelkHorizontalRect), typeof(GameEngine.UI.REFILL_TYPE), typeof(GameEngine.UI.UIFollowTargetMgr), typeof(GameEngine.UI.DigitalGradient), typeof(GameEngine.UI.UScrollRect),
        typeof(GameEngine.UI.Dropclick), typeof(GameEngine.UI.Dropdrag), typeof(GameEngine.UI.SliderDrag), typeof(GameEngine.UI.UEventListener), typeof(GameEngine.UI.UIMonoEventListener),
        typeof(GameEngine.UI.UIAlphaGroup), typeof(GameEngine.UI.UIGraphicGrayHelper), typeof(GameEngine.UI.UILine), typeof(GameEngine.UI.UIFollowTarget), typeof(GameEngine.UI.UIMask), typeof(GameEngine.UI.UIMaskType),
        typeof(GameEngine.UI.UIImageAvatarLoader), typeof(GameEngine.UI.ImageType), typeof(GameEngine.UI.UIDrawerTexture),
        typeof(DrelkNS.Drelk), typeof(DrelkNS.Gesture), typeof(DrelkNS.EventName), typeof(DrelkNS.GestureType), typeof(DrelkNS.SwipeType),
        typeof(GameEngine.UI.TouchSceneHelper), typeof(GameEngine.UI.TouchUIHelper),
        typeof(GameEngine.UI.ScrollItemSelectEffect), typeof(GameEngine.UI.DrawSkillScroller), typeof(GameEngine.UI.UIScrollAniGroup),
        typeof(GameEngine.UI.UIMinimapComp), typeof(GameEngine.UI.UIRawImageLoopGroup), typeof(GameEngine.UI.RectMaskEx), typeof(GameEngine.UI.UIRaycastHitAlphaThreshold), typeof(GameEngine.UI.UITipMask), typeof(GameEngine.UI.UIRaycastDetector),
        typeof(GameEngine.UI.DropdownEx),
        // word filter
        typeof(FWFilterAdapter),
        // armies, effects and battle presentation
        typeof(CharaSLG.CharaSLGForceMgr), typeof(CharaSLG.CharaSLGForce), typeof(CharaSLG.CharaSLGFrameForce), typeof(CharaSLG.CharaSLGSetting), typeof(CharaSLG.SLGCharaDefine), typeof(CharaSLG.SLGUnitModelPool), typeof(CharaSLG.AniInfo), typeof(CharaSLG.Effect), typeof(CharaSLG.EffectMgr), typeof(CharaSLG.EffectObjPool), typeof(CharaSLG.EffectResType), typeof(CharaSLG.EFF_MGR_TYPE), typeof(CharaSLG.PointOpsPool), typeof(CharaSLG.FindTask), typeof(CharaSLG.APoint), typeof(CharaSLG.BattleGround), typeof(CharaSLG.BattleObjectTweenScale), typeof(CharaSLG.NormalAttackDataMgr), typeof(CharaSLG.NormalAttackData), typeof(CharaSLG.NormalAttackEffectData), typeof(CharaSLG.SpineMgr), typeof(CharaSLG.SpineObj), typeof(CharaSLG.AnimSkillMgr), typeof(CharaSLG.AnimSkill), typeof(CharaSLG.AnimSkillSpineParam),
        typeof(CharaSLG.FanShapedHelper),
        typeof(DressUp.DressUpCommonTool), typeof(DressUp.SkeletonTask), typeof(DressUp.AttachmentInfo),
        typeof(CharaSLG.CharaSLGSpineForce), typeof(CharaSLG.CharaSLGSpine), typeof(CharaSLG.SpineDirToCamera), typeof(CharaSLG.RenderType), typeof(CharaSLG.SpineGroup), typeof(CharaSLG.ColorGroup),
        // island scene (the day light and pointer input for the sample island screen)
        typeof(CPieceSceneMgr), typeof(RectCoord_World), typeof(BuildAreaBuildDataMgr), typeof(GridBuildLoadItem),
        typeof(GridBuildSpriteLoadItem), typeof(PieceSceneFOGManager), typeof(PieceSceneTerrainManager), typeof(WRectShowHelper),
        typeof(GridTerrainLoadItem), typeof(DNLightMgr), typeof(Engine.Input.Input),
        // UI graphics
        typeof(GameEngine.UI.TextExtensionHelper), typeof(GameEngine.UI.UIImageAnimationFace), typeof(GameEngine.UI.USpriteMgr),
        typeof(GameEngine.UI.Animation.UIAnimationHelper), typeof(GameEngine.UI.UIAlphaGroup),
        typeof(GameEngine.UI.UITextureCameraMgr), typeof(GameEngine.UI.UITextureCamera),
        typeof(GameEngine.UI.TextCharHighlighter), typeof(GameEngine.UI.UITextTypeWriter),
        typeof(GameEngine.UI.ImageGradientsBar), typeof(GameEngine.UI.UIGuideMaskHole), typeof(GameEngine.UI.UIGraphicVertexMask), typeof(GameEngine.UI.UIImageOuterGlow),
        typeof(GameEngine.RigidObjNS.RigidItemMgr), typeof(GameEngine.RigidObjNS.RigidItem),
        typeof(FlyTextUI.FlyTextMgr), typeof(FlyTextUI.FlyText), typeof(FlyTextUI.TextStyleCreateInfo),
        typeof(GameEngine.UI.UIImage5EdgeHelper), typeof(GameEngine.UI.UIImage6EdgeHelper), typeof(GameEngine.UI.UIImageCircle), typeof(Engine.UI.VertexBuilder),
        typeof(GameEngine.UI.UIRawImageAlphaGradient), typeof(GameEngine.UI.UIRawImageUvAdjust),
    ];

    /// <summary>
    /// Runs on the environment's Lua stack and leaves it as deep as it was: each push below is
    /// matched by a SetField or SetGlobal that pops it. A type that is refused costs one error line
    /// in the log and the loop goes on, so a missing class shows up there first and not as a
    /// failure of this method. To offer a new host class to scripts, add it to Types; no code here
    /// has to change.
    /// </summary>
    internal static void Register(LuaEnv env)
    {
        // Takes the delegate from the static field. Passing the method name Print here instead
        // would hand Lua a delegate that this class does not itself keep alive.
        env.State.PushCFunction(PrintFunction);
        // Pops the function and overwrites whatever the global print held until now, so scripts
        // that call print afterwards reach the engine log.
        env.State.SetGlobal("print");
        env.State.NewTable();
        env.State.PushString(GameBuildSettings.WordListSecret);
        // After the push the string is at index -1 and the table at -2, hence the -2. SetField
        // pops the string, which puts the table back on top, ready for the next pair.
        env.State.SetField(-2, "wordListSecret");
        env.State.PushString(GameBuildSettings.StartScreen);
        env.State.SetField(-2, "startScreen");
        // Pops the finished table and names it. Fields must be set before this step, because
        // afterwards the table is no longer on the stack for index -2 to reach.
        env.State.SetGlobal("BuildSettings");
        var exports = env.Exports;
        exports.RegisterValueTypes();
        foreach (var type in Types)
            if (!exports.Register(type)) EngineLog.Error($"Lua exports: {type.FullName} could not be registered");
        WebSocketAdapter.RegisterLua(exports);
        SceneNS.WorldMapLua.RegisterLuaDelegates();
        // The world map keeps its own type list, handled by the same rule as Types: log a refusal
        // and carry on.
        foreach (var type in SceneNS.WorldMapLua.Types)
            if (!exports.Register(type)) EngineLog.Error($"Lua exports: {type.FullName} could not be registered");
        SoundManager.RegisterLua(exports);
        // Scripts reach the file helpers under their own names, with paths kept inside the game's folders.
        foreach (var (facade, name) in ScriptFacades)
        {
            // The facade class is registered under the names of the class it stands for, so a
            // script that asks for FileUtils gets ScriptFileUtils. FileUtils and SerializerUtils
            // are therefore left out of Types. The full name is tried first; if it is refused, the
            // || skips the short name as well, and one error line covers both.
            if (!exports.Register(facade, name.FullName!) || !exports.Register(facade, name.Name))
                EngineLog.Error($"Lua exports: {name.FullName} could not be registered");
        }
    }

    /// <summary>Host classes that scripts see through a facade of the same name.</summary>
    internal static readonly (Type Facade, Type Name)[] ScriptFacades =
    [
        (typeof(ScriptFileUtils), typeof(FileUtils)),
        (typeof(ScriptSerializerUtils), typeof(SerializerUtils)),
    ];

    /// <summary>Lua's print, written to the engine log: the arguments through tostring, joined by tabs.</summary>
    private static int Print(IntPtr state)
    {
        // The wrapper is built from the pointer passed in, not from a stored environment, because
        // a print inside a coroutine arrives with that coroutine's own state and its arguments are
        // on that stack.
        var L = KeraLua.Lua.FromIntPtr(state);
        // On entry the stack holds just the call's arguments, so its height is their count. A nil
        // argument counts too, even in last place.
        var n = L.GetTop();
        // The usual single argument goes to the log as it is, without a builder.
        if (n <= 1)
        {
            // With no arguments index 1 holds nothing to convert, so print() logs an empty text.
            // The flag true makes the conversion follow __tostring and gives text for nil,
            // booleans and tables as well.
            EngineLog.Log(n == 0 ? "" : L.ToString(1, true));
            return 0;
        }
        var sb = new StringBuilder();
        // Lua stack indices start at 1, so the loop includes n. For print("a", nil, 3), n is 3 and
        // the log gets a, nil and 3 with a tab between neighbours.
        for (var i = 1; i <= n; i++)
        {
            if (i > 1) sb.Append('\t');
            sb.Append(L.ToString(i, true));
        }
        EngineLog.Log(sb.ToString());
        // The return value tells Lua how many results were pushed; 0 means that print yields none.
        return 0;
    }
}

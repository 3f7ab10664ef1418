using Engine.Assets;
using Engine.Core;
using Engine.Skeletal;
using Engine.UI;
using GameEngine.CharaSLG;
using Plugins.LoadingView;

namespace Player.Demos;

/// <summary>
/// The loading screen on its own, from the built content and without the network: the UI root of "Launch",
/// the view from "loading/loadingview.assetbundle" with the start-up manifest, the base font, the loading
/// skeleton playing "idle" on the bar, and a fixed script of task reports by frame number, so that a frame
/// looks the same on every run.
/// </summary>
public static class LoadingViewScene
{
    public const string Name = "loading-view";

    /// <summary>The frame at which the scripted reports leave the bar partly filled (task 5 half done).</summary>
    public const int MidwayFrame = 90;

    private const string ViewBundle = "loading/loadingview.assetbundle", ViewAsset = "loadingview";
    private const string FontBundle = "font/font_normal_base.assetbundle", FontAsset = "font_normal_base";
    private const string SpineBundle = "spineres/loading/loading_spine.assetbundle";

    private static readonly int[] Keys = [1, 2, 3, 4, 5, 6];
    private static readonly string[] Descs = ["", "初始化", "初始化", "初始化", "初始化", "初始化"];
    private static readonly int[] Weights = [1, 1, 1, 1, 2, 4];

    public static void Register(string content) => Scenes.Register(Name, _ => Build(content));

    private static void Build(string content)
    {
        LaunchScene.BuildUIRoot();
        var template = ContentFiles.LoadBundle(content, ViewBundle)?.LoadAsset<Template>(ViewAsset);
        if (template == null) return;
        var prototype = template.Instantiate();
        var view = GameLoadingView.InitPrefab(prototype);
        EngineObject.Destroy(prototype);
        if (view == null) return;
        view.SetTaskprogressManifest(Keys, Descs, Weights);

        if (ContentFiles.LoadBundle(content, FontBundle)?.LoadAsset<Font>(FontAsset) is { } font)
            FontFallbackLoader.Register(Text.DefaultFontName, font);
        GameLoadingView.TryRefreshFont();

        var spine = ContentFiles.LoadBundle(content, SpineBundle);
        var data = SpineObj.LoadSkeletonDataAssetFromAB(spine);
        var material = SpineObj.LoadMaterialFromAB(spine);
        if (data != null && material != null)
            GameLoadingView.InitLoadingProgressSpine(anchor =>
            {
                var graphic = SkelGraphic.NewAtParent(data, anchor, material);
                graphic.animationState?.SetAnimation(0, "idle", true);
                return new DestroyOnDispose(graphic.sceneObject);
            });
        else EngineLog.Error($"[LoadingView] no skeleton data or material in {SpineBundle}");

        new SceneObject("LoadingScript").AddComponent<LoadingViewScript>();
    }

    private sealed class DestroyOnDispose(SceneObject target) : IDisposable
    {
        public void Dispose()
        {
            if (EngineObject.IsAlive(target)) EngineObject.Destroy(target);
        }
    }
}

/// <summary>Reports the start-up tasks at fixed frames, as the launcher's chain would.</summary>
public sealed class LoadingViewScript : Behaviour
{
    private int _frame;

    protected override void Update()
    {
        var view = GameLoadingView.Instance;
        if (view == null) return;
        switch (++_frame)
        {
            case 1:
                view.SetManifestProgress(GameLoadingView.PROGRESS_LAUNCHER, 1, 0);
                break;
            case 10:
                view.SetManifestProgress(GameLoadingView.PROGRESS_ATLAS, 1, 0.5f);
                break;
            case 50:
                view.SetManifestProgress(GameLoadingView.PROGRESS_LUA, 0.5f, 0.5f);
                break;
        }
    }
}

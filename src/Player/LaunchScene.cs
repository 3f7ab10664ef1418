using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine;
using Plugins;
using Plugins.Utils;

namespace Player;

/// <summary>The start scene "Launch" and the soft-restart scene "Restart", built in code.</summary>
public static class LaunchScene
{
    public const string Launch = RestartLaunch.LAUNCH_SCENE;
    public const string ThemePack = "slg";

    private static readonly Color Background = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>
    /// Registers "Launch": the UI root with its canvas, top view, fallback screen and driver message box, the
    /// three cameras, "MiddleLayer" and the <see cref="Driver"/> pointed at <paramref name="cdn"/>; and "Restart".
    /// </summary>
    public static void Register(string cdn)
    {
        RestartLaunch.RegisterScene();
        Scenes.Register(Launch, _ =>
        {
            BuildUIRoot();

            var driverObject = new SceneObject("Driver");
            driverObject.SetActive(false);
            var driver = driverObject.AddComponent<Driver>();
            driver.versionName = App.version;
            driver.themePackName = ThemePack;
            driver.cdn = cdn;
            driverObject.SetActive(true);
        });
    }

    /// <summary>
    /// The UI root of "Launch": pointer input, the UI camera, the canvas scaled from 720 x 1280 with its top view,
    /// fallback screen and driver message box, "MiddleLayer", and the 2D and 3D cameras (off).
    /// </summary>
    public static void BuildUIRoot()
    {
        var uiRoot = new SceneObject("UIRoot", typeof(RectTransform));
        // Pointer input for every canvas of the game's screens.
        uiRoot.AddComponent<EventSystem>();
        uiRoot.AddComponent<PointerInputModule>();
        var uiCamera = new SceneObject("UICamera");
        uiCamera.transform.SetParent(uiRoot.transform, false);
        var camera = uiCamera.AddComponent<Camera>();
        camera.orthographic = true;
        camera.backgroundColor = Background;
        // The canvas draws over the screen in pixels; the UI camera looks at the same pixels from 100 units in
        // front, so that world points projected by the game cameras map onto canvas elements through it.
        uiCamera.transform.position = new Vector3(0, 0, -100);
        uiCamera.AddComponent<ScreenPixelCamera>();

        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.transform.SetParent(uiRoot.transform, false);
        canvasObject.AddComponent<Canvas>();
        // Screens are laid out for a 720 x 1280 portrait screen and scaled to the window.
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(ScreenHelper.PresetResolutionWidth, ScreenHelper.PresetResolutionHeight);
        canvasObject.AddComponent<UIRaycaster>();
        var topView = Child(canvasObject, "TopView");
        Child(topView, "Fallback");
        var message = Child(topView, "DriverMsg");
        message.SetActive(false);
        // The driver's message box shows before any font bundle is loaded: it draws with the built-in font.
        Child(message, "Text").AddComponent<Text>().fontName = FontFallbackLoader.DriverFontName;

        foreach (var name in new[] { "2DCamera", "3DCamera" })
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.enabled = false;
        }
        Child(canvasObject, "MiddleLayer");
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.transform.SetParent(parent.transform, false);
        var rect = (RectTransform)o.transform;
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;
        return o;
    }
}

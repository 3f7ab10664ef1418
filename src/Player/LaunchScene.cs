using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine;
using Plugins;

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
            var uiRoot = new SceneObject("UIRoot", typeof(RectTransform));
            var uiCamera = new SceneObject("UICamera");
            uiCamera.transform.SetParent(uiRoot.transform, false);
            var camera = uiCamera.AddComponent<Camera>();
            camera.orthographic = true;
            camera.backgroundColor = Background;

            var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
            canvasObject.transform.SetParent(uiRoot.transform, false);
            canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>();
            canvasObject.AddComponent<UIRaycaster>();
            var topView = Child(canvasObject, "TopView");
            Child(topView, "Fallback");
            var message = Child(topView, "DriverMsg");
            Child(message, "Text").AddComponent<Text>();
            message.SetActive(false);

            foreach (var name in new[] { "2DCamera", "3DCamera" })
            {
                var c = new SceneObject(name).AddComponent<Camera>();
                c.enabled = false;
            }
            Child(canvasObject, "MiddleLayer");

            var driverObject = new SceneObject("Driver");
            driverObject.SetActive(false);
            var driver = driverObject.AddComponent<Driver>();
            driver.versionName = App.version;
            driver.themePackName = ThemePack;
            driver.cdn = cdn;
            driverObject.SetActive(true);
        });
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

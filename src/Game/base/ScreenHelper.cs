/*
 * Derives the screen sizes in steps: the device size, the render size after ResolutionScale, and
 * the usable Width and Height inside the strip. Init sets them and subscribes to window resizes;
 * SetResolutionScale and SetNativeResolution recompute them later. RefreshUsableResolutionSize
 * reads ExistsBlackArea, so ApplyBlackArea has to run before it whenever the device aspect may
 * have changed. Release drops the subscription and the object, after which Init can run again.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Plugins.Base;
using Plugins.Event;

namespace Plugins.Utils;

/// <summary>
/// Fits the 720×1280 portrait game to the screen: on screens wider than 9:16 the scene and UI cameras draw
/// into a centred 9:16 strip; an optional lower render resolution; the root canvas scaling; the frame rate.
/// One component on the persistent object "ScreenHelper"; the sizes are static.
/// </summary>
public sealed class ScreenHelper : Behaviour
{
    public const int DefaultFPS = 60;
    public const int PresetResolutionWidth = 720;
    public const int PresetResolutionHeight = 1280;
    public const int _MIN_SCALE_WIDTH = 576;
    public const int _MIN_SCALE_HEIGHT = 1024;
    public const string GO_NAME = "ScreenHelper";
    /// <summary>
    /// 720 / 1280, the same as 9 / 16.
    /// </summary>
    private const float Ratio = 0.5625f;

    /// <summary>
    /// Looked up by name each time the strip is applied; a camera that does not exist at that
    /// moment is skipped.
    /// </summary>
    private static readonly string[] s_CameraNames = ["2DCamera", "3DCamera", "UIRoot/UICamera"];
    private static bool s_IsEditor;
    // Nothing sets these on this platform: the game always runs in portrait, with no mini-game safe area.
    private static readonly bool s_IsLandscape = false;
    private static readonly Rect s_WxSafeArea = new(0, 0, 0, 0);
    private static CanvasScaler? s_CanvasScaler;
    private static ScreenHelper? s_Instance;

    public static int OriginalScreenWidth { get; private set; }
    public static int OriginalScreenHeight { get; private set; }
    public static int PhysicalWidth { get; private set; }
    public static int PhysicalHeight { get; private set; }
    public static float PhysicalPixelRatio { get; private set; } = 1;
    public static float ResolutionScale { get; private set; } = 1;
    public static int ResolutionWidth { get; private set; }
    public static int ResolutionHeight { get; private set; }
    public static bool ExistsBlackArea { get; private set; }
    public static int Width { get; private set; }
    public static int Height { get; private set; }

    /// <summary>Portrait and no wider than about 9:16: the canvas matches the width.</summary>
    public static bool ResolutionFitWidth =>
        !s_IsLandscape && ResolutionHeight > 0 && (float)ResolutionWidth / ResolutionHeight - Ratio < 0.01f;

    public static bool ExistsInstance => EngineObject.IsAlive(s_Instance);

    /// <summary>
    /// Does nothing while an instance is alive, so a repeated call neither resets the sizes nor
    /// subscribes twice.
    /// </summary>
    public static void Init(bool isEditor)
    {
        if (EngineObject.IsAlive(s_Instance)) return;
        s_IsEditor = isEditor;
        OriginalScreenWidth = PhysicalWidth = ResolutionWidth = Screen.width;
        OriginalScreenHeight = PhysicalHeight = ResolutionHeight = Screen.height;
        PhysicalPixelRatio = 1;
        ResolutionScale = 1;
        SetTargetFps(DefaultFPS);
        var go = new SceneObject(GO_NAME);
        s_Instance = go.AddComponent<ScreenHelper>();
        Scenes.MarkPersistent(go);
        ApplyBlackArea();
        RefreshUsableResolutionSize();
        // The desktop window stands in for the device screen: its size changes are native screen changes.
        Screen.windowResized.Add(OnWindowResized);
    }

    /// <summary>
    /// Held in a field so that Init and Release pass the same delegate and the removal finds what
    /// was added.
    /// </summary>
    private static readonly Action<int, int> OnWindowResized = SetNativeResolution;

    public static void Release()
    {
        Screen.windowResized.Remove(OnWindowResized);
        s_CanvasScaler = null;
        var instance = s_Instance;
        s_Instance = null;
        if (EngineObject.IsAlive(instance) && EngineObject.IsAlive(instance!.sceneObject)) Destroy(instance.sceneObject);
    }

    /// <summary>
    /// Rounds down, so 59.9 becomes 59.
    /// </summary>
    public static void SetTargetFps(float fps) => App.targetFrameRate = (int)Math.Floor(fps);

    /// <summary>
    /// Accepts null, which leaves nothing to scale; a live scaler is set up at once from the
    /// current sizes.
    /// </summary>
    public static void SetCanvasScaler(CanvasScaler? scaler)
    {
        s_CanvasScaler = scaler;
        UpdateCanvasScale();
    }

    /// <summary>
    /// Falls back to 100 when no live scaler is set.
    /// </summary>
    public static float GetCanvasScalerPixelPerUnit() =>
        EngineObject.IsAlive(s_CanvasScaler) ? s_CanvasScaler!.referencePixelsPerUnit : 100f;

    /// <summary>
    /// The width is fixed at 720 and the height follows the render aspect: 1080x2400 gives
    /// 720x1600. With a strip, or before a width is known, the preset size is returned, which also
    /// avoids dividing by zero.
    /// </summary>
    public static Vector2 GetFittedScreenSize() =>
        ExistsBlackArea || ResolutionWidth <= 0
            ? new Vector2(PresetResolutionWidth, PresetResolutionHeight)
            : new Vector2(PresetResolutionWidth, (float)ResolutionHeight / ResolutionWidth * PresetResolutionWidth);

    /// <summary>
    /// Scales from the original size and not the current one, so repeated calls do not compound.
    /// The side the canvas matches is held at its minimum: 1080x1920 at 0.5 would be 540 wide, so
    /// the scale is raised to 576 / 1080 and the result is 576x1024.
    /// </summary>
    public static Vector2 SetResolutionScale(float scale)
    {
        int w = OriginalScreenWidth, h = OriginalScreenHeight;
        // On a screen already smaller than the minimum, its own size becomes the floor, so the
        // floor never enlarges it.
        var minW = Math.Min(_MIN_SCALE_WIDTH, w);
        var minH = Math.Min(_MIN_SCALE_HEIGHT, h);
        float width, height;
        if (ResolutionFitWidth)
        {
            if (w * scale < minW)
            {
                scale = (float)minW / w;
                width = minW;
            }
            else width = w * scale;
            height = scale * h;
        }
        else
        {
            // On a wider screen the height decides: 1600x1200 at 0.5 would be 600 high, so the
            // scale becomes 1024 / 1200 and the size 1365x1024.
            if (h * scale < minH)
            {
                scale = (float)minH / h;
                height = minH;
            }
            else height = h * scale;
            width = scale * w;
        }
        // Stores the scale actually used, which may be larger than the one asked for;
        // SetNativeResolution later divides by it.
        ResolutionScale = scale;
        ResolutionWidth = (int)width;
        ResolutionHeight = (int)height;
        BaseLogger.Info("原始分辨率 {0}x{1}, scale {2} 为 {3}x{4}", w, h, scale, ResolutionWidth, ResolutionHeight);
        UpdateCanvasScale();
        // The strip needs no new decision here, because it depends on the original aspect, which
        // scaling leaves alone.
        RefreshUsableResolutionSize();
        Screen.SetResolution(ResolutionWidth, ResolutionHeight, false);
        return new Vector2(ResolutionWidth, ResolutionHeight);
    }

    /// <summary>Adopts a new native screen size (in render pixels: divided by the resolution scale).</summary>
    public static void SetNativeResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == OriginalScreenWidth && height == OriginalScreenHeight) return;
        // At scale 0.5, a reported 540x960 stands for a device size of 1080x1920.
        var dw = (int)Math.Ceiling(width / ResolutionScale);
        var dh = (int)Math.Ceiling(height / ResolutionScale);
        // In portrait, sides reported the wrong way round are swapped, so 1920x1080 is taken as
        // 1080x1920.
        if (Screen.orientation == ScreenOrientation.Portrait && dw > dh) (dw, dh) = (dh, dw);
        OriginalScreenWidth = PhysicalWidth = dw;
        OriginalScreenHeight = PhysicalHeight = dh;
        ResolutionWidth = (int)(dw * ResolutionScale);
        ResolutionHeight = (int)(dh * ResolutionScale);
        ApplyBlackArea();
        UpdateCanvasScale();
        RefreshUsableResolutionSize();
        // Raised last, so that listeners already read the new sizes.
        EventDispatcher.TriggerLuaEvent("WindowResize");
    }

    public static Rect GetSafeArea() => s_WxSafeArea;

    public static bool IsLandscape() => s_IsLandscape;

    public static void SetDevicePixelRatio(float devicePixelRatio)
    {
    }

    /// <summary>The 9:16 rule, decided on the device's own aspect so that a strip exists exactly when the screen is wider.</summary>
    private static void ApplyBlackArea()
    {
        if (s_IsEditor || s_IsLandscape || OriginalScreenHeight <= 0) return;
        var r = (float)OriginalScreenWidth / OriginalScreenHeight;
        Rect viewport;
        if (r > Ratio)
        {
            // For 1600x1200 the aspect is 1.3333, so the strip takes 0.421875 of the width and
            // starts at 0.2890625, leaving equal bars on both sides.
            var w = Ratio / r;
            var x = (1 - w) * 0.5f;
            EngineLog.Format(LogKind.Log, "Apply black area {0}x{1} -> {2} {3}", OriginalScreenWidth, OriginalScreenHeight, w, x);
            viewport = new Rect(x, 0, w, 1);
            ExistsBlackArea = true;
        }
        else
        {
            // Restores the full viewport when the screen has become narrow enough, undoing an
            // earlier strip.
            viewport = new Rect(0, 0, 1, 1);
            ExistsBlackArea = false;
        }
        foreach (var name in s_CameraNames)
        {
            var camera = SceneObject.Find(name)?.GetComponent<Engine.Rendering.Camera>();
            if (camera != null) camera.rect = viewport;
        }
    }

    private static void RefreshUsableResolutionSize()
    {
        Height = ResolutionHeight;
        // Multiplies before dividing because this is integer arithmetic: 1200 * 9 / 16 = 675,
        // matching the viewport strip of a 1600x1200 screen.
        Width = ExistsBlackArea ? Height * 9 / 16 : ResolutionWidth;
    }

    private static void UpdateCanvasScale()
    {
        if (!EngineObject.IsAlive(s_CanvasScaler)) return;
        s_CanvasScaler!.referenceResolution = new Vector2(PresetResolutionWidth, PresetResolutionHeight);
        // 0 matches the width and 1 the height.
        s_CanvasScaler.matchWidthOrHeight = ResolutionFitWidth ? 0 : 1;
    }
}

using DrelkNS;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>
/// Ten rounds of a screen using sprites, a world-anchored marker, the dropdown and scene and UI touch input,
/// each ended by the shut-down and soft-restart releases, leave nothing of the UI framework behind.
/// </summary>
[Collection("Engine")]
public sealed class UIManagersRestartTests : UIFixture
{
    private readonly ScriptedTouches _touches = new();
    private readonly List<int> _heard = new();
    private int _unbound;

    public UIManagersRestartTests() => TypeRegistry.RegisterAssembly(typeof(DropdownEx).Assembly);

    private static int SceneObjects() => SceneObject.FindAll<Transform>(true).Length;

    private void OneRound(int round)
    {
        // Launcher creation: the gesture component on its object.
        var launcher = new SceneObject("Launcher");
        var drelk = launcher.AddComponent<Drelk>();
        drelk.input.source = _touches;
        var cam = new SceneObject("3DCamera").AddComponent<Camera>();
        Drelk.SetCamera(cam);

        // A screen: a sprite, a marker over a world object, an open dropdown, scene and UI touch input.
        var view = Rect("view", new Vector2(720, 1280));
        var icon = Rect("icon", new Vector2(50, 50), parent: view).sceneObject.AddComponent<Image>();
        USpriteMgr.Instance.AddSprite("Global_Main", Sprite.Create(Texture2D.white, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));
        USpriteMgr.Instance.SetImageSprite("Global_Main", "Sprite", icon, null, null, null);
        var target = new SceneObject("target");
        target.transform.position = new Vector3(0, 0, 10);
        var marker = Rect("marker", new Vector2(20, 20), parent: view).sceneObject;
        UIFollowTargetMgr.instance.BindWorldObj(marker, target, 0, 0, 0, false, 0, 0, 0, _ => _unbound++, null);
        var dropdown = MakeDropdown(view);
        dropdown.Show();
        var r = round;
        Drelk.AddEventListener(EventName.On_TouchStart, _ => _heard.Add(r));
        TouchSceneHelper.instance.EnableTouch(cam, true, null, null, null, null, null, null, null, null, false);
        TouchUIHelper.Instance.EnableTouch(null, null, null, null, _ => { });
        Drelk.AddEventListener(EventName.On_TouchStart, _ => _heard.Add(r));
        _touches.Set((0, 100, 100, TouchPhase.Began, 1));
        Frames(1);
        _touches.Set();
        Frames(2);
        UIFollowTargetMgr.instance.LateUpdate();

        // Shut-down (the launcher's UI releases), then the soft restart's own and its scene switch.
        TouchUIHelper.Release();
        TouchSceneHelper.Release();
        Drelk.Release();
        UIFollowTargetMgr.Release();
        USpriteMgr.Release();
        UIResLoadMgr.Release();
        EngineObject.Destroy(launcher);
        EngineObject.Destroy(cam.sceneObject);
        EngineObject.Destroy(target);
        EngineObject.Destroy(view.sceneObject);
        foreach (Transform t in Canvas.transform)
            if (t.sceneObject.name == DropdownEx.BlockerName) EngineObject.Destroy(t.sceneObject);
        Frames(1);
    }

    private DropdownEx MakeDropdown(RectTransform parent)
    {
        var control = Rect("dropdown", new Vector2(200, 40), parent: parent);
        var template = Rect("Template", new Vector2(200, 150), new Vector2(0, -100), control);
        var content = Rect("Content", new Vector2(200, 40), parent: template);
        Rect("Item", new Vector2(200, 40), parent: content).sceneObject.AddComponent<Toggle>();
        var d = control.sceneObject.AddComponent<DropdownEx>();
        d.template = template;
        d.ResetRootCanvas(Canvas.sceneObject);
        d.SetOptions(["a", "b"]);
        return d;
    }

    [Fact]
    public void Ten_soft_restarts_leave_no_growth()
    {
        OneRound(0);
        var objects = SceneObjects();
        var layoutRoots = LayoutRebuilder.rootCount;
        for (var i = 1; i <= 10; i++)
        {
            _heard.Clear();
            OneRound(i);
            Assert.Equal(objects, SceneObjects());
            Assert.False(UIFollowTargetMgr.ExistsInstance);
            Assert.False(TouchSceneHelper.ExistsInstance);
            Assert.False(USpriteMgr.ExistsInstance);
            Assert.Null(Drelk.instance);
            // Only this round's listeners heard its touch: the earlier rounds' were let go.
            Assert.NotEmpty(_heard);
            Assert.All(_heard, h => Assert.Equal(i, h));
            Assert.InRange(LayoutRebuilder.rootCount, 0, layoutRoots + 2);
        }
        Assert.Equal(0, _unbound);
        Assert.Equal(0, CanvasUpdates.pendingLayoutCount);
    }
}

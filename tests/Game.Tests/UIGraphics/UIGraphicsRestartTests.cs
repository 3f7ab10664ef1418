using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using FlyTextUI;
using GameEngine.UI;
using GameEngine.UI.Animation;

namespace Game.Tests.UIGraphics;

/// <summary>Ten rounds of start-up, use and the shut-down and soft-restart calls leave nothing of this subsystem behind.</summary>
[Collection("Engine")]
public sealed class UIGraphicsRestartTests : RichTextFixture
{
    private static int SceneObjects() => SceneObject.FindAll<Transform>(true).Length;

    private void OneRound()
    {
        // Launcher creation, then a screen using rich text, faces, floating text and a clip.
        TextExtensionManager.Init();
        var view = new SceneObject("view", typeof(RectTransform));
        view.transform.SetParent(Canvas.transform, false);
        var t = NewText();
        t.transform.SetParent(view.transform, false);
        t.SetClickHandler(_ => { });
        t.text = "<img=gem/><face=smile/><l=a>link</l>";
        t.RebuildNow();
        TextImageRebuildMgr.LateUpdate();
        var fly = new SceneObject("UIRoot/fly");
        var player = view.AddComponent<UIAnimationHelper>();
        player.playable_list = [new UIAnimationInfo { name = "open", last_time = 0.1f }];
        player.StartPlay("open", null);
        FlyTextMgr.Instance.InitRoot();
        Engine.StepFrames(2);

        // Launcher destruction (Lua host first), then the soft restart's own calls and its scene switch.
        UIAnimationHelper.ReleaseLuaFunctions();
        TextExtensionManager.Release();
        FlyTextMgr.Release();
        UITextureCameraMgr.Release();
        TextMaterialManager.Clear();
        FlyTextMgr.Release();
        EngineObject.Destroy(view);
        EngineObject.Destroy(fly);
        Engine.Step();
    }

    [Fact]
    public void Ten_soft_restarts_leave_no_growth()
    {
        USpriteMgr.Instance.AddSprite("Global_RichText", NewSprite("gem"));
        USpriteMgr.Instance.AddSprite("Global_Face", NewSprite("#smile0001"));
        OneRound();
        var objects = SceneObjects();
        for (var i = 0; i < 10; i++)
        {
            OneRound();
            Assert.Equal(objects, SceneObjects());
            Assert.Equal(0, TextImageRebuildMgr.queuedCount);
            Assert.Equal(0, TextImageRebuildMgr.faceCount);
            Assert.Equal(0, TextMaterialManager.cachedCount);
            Assert.False(FlyTextMgr.ExistsInstance);
            Assert.Null(Text.extender);
        }
        Assert.Empty(Errors);
    }
}

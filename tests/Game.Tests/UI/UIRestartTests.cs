/*
 * Repeats a whole screen's life and checks that object, texture and request counts stay level.
 * OneRound builds three avatars and a drawing pad, uses them, releases the managers and destroys
 * the view. The test takes its baseline after one such round and compares ten more against it. Web
 * traffic goes through a scripted transport put into the static WebRequest.transport, which
 * Dispose restores.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Net;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;
using Plugins.Utils;

namespace Game.Tests.UI;

/// <summary>Ten rounds of a screen with avatars and a drawing pad, then the shut-down and soft-restart calls, leave nothing behind.</summary>
[Collection("Engine")]
public sealed class UIRestartTests : UIFixture
{
    private const string Cdn = "http://avatars.test/";
    private readonly ScriptedTransport _net = new() { frameDelta = static () => Time.unscaledDeltaTime };
    private readonly IWebTransport _savedTransport = WebRequest.transport;
    private readonly List<EngineObject> _pictures = new();

    public UIRestartTests()
    {
        WebRequest.transport = _net;
        TypeRegistry.RegisterAssembly(typeof(UIImageAvatarLoader).Assembly);
        var png = ImageCodec.EncodePng(4, 4, new Color32[16]);
        _net.Route(Cdn + "loaded.png", WebScript.Bytes(png));
        // 600 frames is far more than the three a round waits before releasing, so this download
        // is still pending when the loader is released.
        _net.Route(Cdn + "slow.png", WebScript.Bytes(png).AfterFrames(600));
    }

    public override void Dispose()
    {
        // The managers are released while the scripted transport is still installed; only then
        // does the saved one return.
        UIImageAvatarLoader.Release();
        USpriteMgr.Release();
        WebRequest.transport = _savedTransport;
        base.Dispose();
    }

    private static int SceneObjects() => SceneObject.FindAll<Transform>(true).Length;

    private static Shader NamedShader(string name) =>
        new(name, 3000, null, null, [new SubShader(0, [new ShaderPass("void main(){}", "void main(){}")])]);

    private void OneRound()
    {
        var view = Rect("view", new Vector2(400, 400));
        // loaded.png appears twice on purpose: both avatars have to share one request, which the
        // final count relies on.
        foreach (var url in new[] { "loaded.png", "slow.png", "loaded.png" })
        {
            var o = Rect("avatar", new Vector2(64, 64), parent: view).sceneObject;
            o.AddComponent<Image>();
            o.AddComponent<UIImageAvatarLoader>().SetCustomAvatar(Cdn + url, "Global_Hero", "head_default");
        }
        var padObject = Rect("pad", new Vector2(120, 80), parent: view).sceneObject;
        padObject.AddComponent<RawImage>();
        var pad = padObject.AddComponent<UIDrawerTexture>();
        pad.m_BrushShader = NamedShader("UI/DrawerBrush");
        pad.m_ClearShader = NamedShader("UI/DrawerClear");
        pad.allowPaint = true;
        Frames(3);
        pad.OnBeginDrag(null!);
        pad.PaintTo(new Vector2(10, 10));
        pad.PaintTo(new Vector2(60, 40));
        pad.OnEndDrag(null!);
        // The pictures are recorded before release empties the cache. The lookup also requires
        // loaded.png to have arrived within the three frames.
        _pictures.Add(UIImageAvatarLoader.cachedImages[Cdn + "loaded.png"].texture!);
        _pictures.Add(pad.renderTexture!);

        // Shut-down and soft restart: the managers' own release calls, then the scene goes.
        USpriteMgr.Release();
        UIImageAvatarLoader.Release();
        EngineObject.Destroy(view.sceneObject);
        // The wait outlasts the lifetime of temporary render textures, so those no longer used can
        // expire before they are counted.
        Frames(RenderTexture.TemporaryLifetimeFrames + 2);
    }

    [Fact]
    public void Ten_soft_restarts_leave_no_growth()
    {
        // The first round absorbs whatever is created once and then kept, so the later comparisons
        // see growth only.
        OneRound();
        var objects = SceneObjects();
        var temporaries = RenderTexture.temporaryCount;
        for (var i = 0; i < 10; i++)
        {
            OneRound();
            Assert.Equal(objects, SceneObjects());
            Assert.Equal(temporaries, RenderTexture.temporaryCount);
            Assert.Empty(UIImageAvatarLoader.cachedImages);
            Assert.False(CoroutineHelper.ExistsInstance() && CoroutineHelper.Instance.HasCore(UIImageAvatarLoader.COR_CORE_NAME));
            // The list gains two pictures a round and is never cleared, so earlier rounds are
            // checked again each time.
            Assert.All(_pictures, p => Assert.False(p.IsAlive()));
        }
        // 1 + 10 rounds with two distinct addresses each give 22. A cache surviving a release
        // would lower the count.
        Assert.Equal(22, _net.requests.Count);       // two addresses a round: each load was its own, none left waiting
    }
}

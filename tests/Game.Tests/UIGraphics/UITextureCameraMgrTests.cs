/*
 * Exercises the manager that hands out cameras rendering a model into a texture and takes them
 * back for reuse. A camera comes from getUITextureCamera or its depth variant and goes back
 * through destroyCamera, which caches it by size and depth until GetCameraLimitNum is reached and
 * destroys it beyond that. The manager is a singleton, so the constructor releases and initialises
 * it for each test and Dispose releases it again. Destroyed objects are checked after an engine
 * step.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Base;
using GameEngine.UI;

namespace Game.Tests.UIGraphics;

/// <summary>Model cameras: numbering and placement, the per-size cache, framing, statistics and the release of textures.</summary>
[Collection("Engine")]
public sealed class UITextureCameraMgrTests : BaseFixture
{
    private readonly UITextureCameraMgr _mgr;

    /// <summary>
    /// The release comes first so that numbering starts at 1 again. Names such as "hero1" and the
    /// placement depend on it.
    /// </summary>
    public UITextureCameraMgrTests()
    {
        UITextureCameraMgr.Release();
        _mgr = UITextureCameraMgr.instance;
        _mgr.Init();
    }

    public override void Dispose()
    {
        UITextureCameraMgr.Release();
        base.Dispose();
    }

    /// <summary>
    /// Area is not the whole rule: 1024 × 512 covers less than 1000 × 1000, yet it gets 0 where the
    /// other gets 2. A zero side gives 1.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 10)]
    [InlineData(512, 256, 9)]
    [InlineData(512, 512, 5)]
    [InlineData(800, 600, 3)]
    [InlineData(1000, 1000, 2)]
    [InlineData(1024, 512, 0)]
    [InlineData(0, 512, 1)]
    public void The_cache_depth_shrinks_with_the_area(int w, int h, int limit) =>
        Assert.Equal(limit, UITextureCameraMgr.GetCameraLimitNum(w, h));

    [Fact]
    public void Cameras_are_numbered_placed_and_set_up_to_see_only_the_model_layer()
    {
        var cam = _mgr.getUITextureCamera("hero", 256, 256);
        var holder = cam.GetHolderNode()!;
        Assert.Equal("hero1", holder.name);
        Assert.Equal(new Vector3(100, 100, 0.29f), holder.transform.position);
        Assert.Equal("model1-Camera", cam.GetCameraNode()!.name);
        var c = cam.GetCamera()!;
        Assert.Same(cam.texture, c.targetTexture);
        // The mask has a single bit set, so objects on other layers are not drawn.
        Assert.Equal(1 << Layers.NameToLayer("Model"), c.cullingMask);
        Assert.Equal((3f, 30f, false), (c.depth, c.fieldOfView, c.orthographic));
        Assert.Equal(new Color(0, 0, 0, 0), c.backgroundColor);

        cam.AttachObject(new SceneObject("model"), 2f);
        // The factor 0.8660254 is √3/2. It puts the camera at z = -4.330 and the near plane at
        // 2.771.
        Assert.Equal(-5f * 0.8660254f, c.transform.localPosition.z, 3);
        Assert.Equal(4f * 0.8660254f * 0.8f, c.nearClipPlane, 3);
        Assert.Equal(50f, c.farClipPlane);
        cam.SetCameraSize(10);
        // orthographicSize is half the height of the view, so a size of 10 becomes 5.
        Assert.Equal(5f, c.orthographicSize);
    }

    [Fact]
    public void Taken_back_cameras_wait_per_size_and_depth_up_to_the_limit_and_come_back_last_in_first_out()
    {
        // The limit for 512 × 512 is 5, so one of the six cannot be cached.
        var six = Enumerable.Range(0, 6).Select(i => _mgr.getUITextureCamera("a", 512, 512)).ToList();
        foreach (var c in six) Assert.True(_mgr.destroyCamera(c));
        Engine.Step();
        Assert.False(EngineObject.IsAlive(six[5].GetHolderNode()));    // the sixth did not fit
        Assert.True(EngineObject.IsAlive(six[4].GetHolderNode()!));
        Assert.False(six[4].IsActive());

        var again = _mgr.getUITextureCamera("b", 512, 512);
        Assert.Same(six[4], again);
        // The camera keeps its number 5 when it is reused, and just the name in front changes to
        // that of the new user.
        Assert.Equal("b5", again.GetHolderNode()!.name);
        Assert.True(again.IsActive());
        Assert.Equal("[ModelTex总数] - 1/4\n", _mgr.GetMTInfoString(true));
        // The figures are in use / cached: a total, then per size, then per name. The four waiting
        // cameras still count under "a", which last used them.
        Assert.Equal("[ModelTex总数] - 1/4\n[512x512] - 1/4\n[b] - 1/0\n[a] - 0/4\n", _mgr.GetMTInfoString(false));

        var deep = _mgr.getUITextureCameraDepth("d", 512, 512, 24);
        Assert.NotSame(six[3], deep);                                   // depth 24 never takes a depth-16 camera
        // This size has a limit of 0, so the camera is destroyed as soon as it is given back.
        var wide = _mgr.getUITextureCamera("w", 1024, 256);
        Assert.True(_mgr.destroyCamera(wide));
        Engine.Step();
        Assert.False(EngineObject.IsAlive(wide.GetHolderNode()));

        var errors = new List<string>();
        LogHandler h = (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        EngineLog.MessageReceived += h;
        try
        {
            // The camera is no longer managed, so giving it back again returns false and logs.
            // Null also returns false, but without that message.
            Assert.False(_mgr.destroyCamera(wide));
            Assert.False(_mgr.destroyCamera(null));
        }
        finally { EngineLog.MessageReceived -= h; }
        Assert.Single(errors, e => e.StartsWith("has no manager UITextureCamera", StringComparison.Ordinal));
    }

    [Fact]
    public void Release_gives_back_every_render_texture_in_use_and_cached()
    {
        var used = _mgr.getUITextureCamera("u", 128, 128);
        var idle = _mgr.getUITextureCamera("i", 128, 128);
        _mgr.destroyCamera(idle);
        // The textures are fetched before the release, while the cameras still hold them.
        var t1 = used.texture!;
        var t2 = idle.texture!;
        UITextureCameraMgr.Release();
        Engine.Step();
        Assert.False(UITextureCameraMgr.Exists);
        Assert.Null(SceneObject.Find("modelRoot"));
        // Both textures are free in the pool again: the next two requests of that size get them back.
        var a = RenderTexture.GetTemporary(128, 128, 16, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Linear);
        var b = RenderTexture.GetTemporary(128, 128, 16, RenderTextureFormat.ARGB32, RenderTextureReadWrite.Linear);
        // Both sides are sorted by hash code because the order in which the pool hands textures
        // out does not matter here.
        Assert.Equal(new[] { t1, t2 }.OrderBy(t => t.GetHashCode()), new[] { a, b }.OrderBy(t => t.GetHashCode()));
    }
}

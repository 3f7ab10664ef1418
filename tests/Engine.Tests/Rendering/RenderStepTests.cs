/*
 * Checks what happens around a rendered frame: the order of manual passes, blits and camera
 * passes, the recorded call log, screen reads, destroyed assets, downloaded textures and the
 * camera lists. Most tests build a small scene, step the engine and compare what the recording
 * backend collected. The active render texture and the web transport are static state, so a test
 * that replaces the transport has to put it back.
 */
using Engine.Headless;
using Engine.Core;
using Engine.Mathematics;
using Engine.Net;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderStepTests : RenderTestBase
{
    [Fact]
    public void Blits_from_update_run_before_the_cameras_and_Render_records_a_manual_pass()
    {
        var cam = MakeCamera("main");
        var side = MakeCamera("side");
        // A disabled camera gets no pass of its own in the frame, so the recorded side pass can
        // only come from the explicit Render call in Update.
        side.enabled = false;
        side.targetTexture = new RenderTexture(8, 8, 24) { name = "sideRT" };
        var driver = new SceneObject("driver").AddComponent<BlitInUpdate>();
        driver.source = new Texture2D(2, 2) { name = "src" };
        driver.target = new RenderTexture(2, 2, 0) { name = "dst" };
        driver.renderNow = side;
        var active = new RenderTexture(4, 4, 0);
        // Set before the step so the test can prove that rendering to other targets leaves the
        // caller's active texture in place.
        RenderTexture.active = active;
        engine.Step();
        Assert.Equal(["pass:side", "blit:src->dst", "pass:main"], backend.Calls);
        Assert.Single(backend.ManualRenders);
        Assert.Same(side.targetTexture, backend.ManualRenders[0].target);
        Assert.Same(active, RenderTexture.active);
        // The manual pass is listed in ManualRenders and must not also appear among the frame's
        // regular passes.
        Assert.Equal(["main"], backend.LastFrame.Select(p => p.name));
        _ = cam;
    }

    [Fact]
    public void A_long_run_keeps_the_newest_calls_in_order_within_the_log_limit()
    {
        var cam = MakeCamera("c0");
        // Each frame records one call, so running past twice the limit forces the log to drop old
        // entries.
        const int frames = RecordingRenderBackend.LogLimit * 2 + 7;
        for (var i = 0; i < frames; i++)
        {
            // A new name per frame makes each recorded call identify its frame.
            cam.sceneObject.name = "c" + i;
            engine.Step();
        }
        var calls = backend.Calls;
        Assert.InRange(calls.Count, RecordingRenderBackend.LogLimit / 2, RecordingRenderBackend.LogLimit);
        // The kept calls must be the last ones without gaps. With a limit of 100, 207 frames run;
        // if 60 calls remain, the first must be c147 and the last c206.
        for (var k = 0; k < calls.Count; k++)
            Assert.Equal("pass:c" + (frames - calls.Count + k), calls[k]);
    }

    [Fact]
    public void Reading_the_screen_headless_gives_zeros_and_logs_once()
    {
        var t = new Texture2D(2, 2);
        // Non-zero pixels are needed here, because zeros afterwards then prove that the read wrote
        // to the texture.
        t.SetPixels32([new(9, 9, 9, 9), new(9, 9, 9, 9), new(9, 9, 9, 9), new(9, 9, 9, 9)]);
        t.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        t.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        Assert.All(t.GetPixels32(), c => Assert.Equal(default, c));
        Assert.Single(Logged(LogKind.Warning), e => e.Condition.Contains("blank surface"));
    }

    /// <summary>
    /// Destroying an asset blocks changes but not reads. The float stays at 2 because the later
    /// write of 1 throws before taking effect.
    /// </summary>
    [Fact]
    public void Changing_destroyed_render_assets_throws_and_reads_still_work()
    {
        var mat = new Material(BuiltinShaders.unlit);
        mat.SetFloat("_X", 2);
        EngineObject.DestroyNow(mat);
        Assert.Throws<DestroyedObjectException>(() => mat.SetFloat("_X", 1));
        Assert.Throws<DestroyedObjectException>(() => mat.EnableKeyword("K"));
        Assert.Equal(2f, mat.GetFloat("_X"));
        var mesh = Quad();
        EngineObject.DestroyNow(mesh);
        Assert.Throws<DestroyedObjectException>(() => mesh.SetVertices(new Vector3[1]));
        Assert.Equal(4, mesh.vertexCount);
    }

    [Fact]
    public void Web_texture_requests_decode_through_the_rendering_module()
    {
        var transport = new ScriptedTransport();
        var saved = WebRequest.transport;
        WebRequest.transport = transport;
        try
        {
            var src = new Texture2D(3, 1);
            src.SetPixel(2, 0, Color.red);
            transport.Route("http://cdn.test/ok.png", WebScript.Bytes(src.EncodeToPNG()));
            // This body arrives normally but does not decode as an image, so the request ends in a
            // processing error with a null result.
            transport.Route("http://cdn.test/page.png", WebScript.Bytes([0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E, 0, 0, 0]));
            using var ok = TextureDownload.Get("http://cdn.test/ok.png");
            using var page = TextureDownload.Get("http://cdn.test/page.png");
            ok.Send();
            page.Send();
            // Both requests finish only as the engine steps, so results are read after this loop.
            engine.StepUntil(() => ok.isDone && page.isDone);
            var tex = Assert.IsType<Texture2D>(ok.GetResult<Texture2D>());
            Assert.Equal((3, 1), (tex.width, tex.height));
            Assert.Equal(Color.red, tex.GetPixel(2, 0));
            Assert.Equal(WebResult.DataProcessingError, page.result);
            Assert.Null(page.GetResult<Texture2D>());
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would send their requests
            // through the scripted transport.
            WebRequest.transport = saved;
        }
    }

    [Fact]
    public void Main_and_all_cameras_follow_enabled_active_cameras()
    {
        var a = MakeCamera("a");
        var b = MakeCamera("b");
        b.isMain = true;
        // The lower depth places b ahead of a although a was created first.
        b.depth = -3;
        Assert.Same(b, Camera.main);
        Assert.Equal(["b", "a"], Camera.allCameras.Select(c => c.name));
        b.sceneObject.SetActive(false);
        // Camera a is still active but is not marked as main, and it is not used as a substitute.
        Assert.Null(Camera.main);
        Assert.Equal(["a"], Camera.allCameras.Select(c => c.name));
        EngineObject.DestroyNow(a.sceneObject);
        Assert.Empty(Camera.allCameras);
    }

    /// <summary>
    /// Renders first and blits second, which fixes the call order the test expects. The source and
    /// camera must be assigned before the first step, as Update uses them without a null check.
    /// </summary>
    private sealed class BlitInUpdate : Behaviour
    {
        public Texture2D? source;
        public RenderTexture? target;
        public Camera? renderNow;

        protected override void Update()
        {
            renderNow!.Render();
            Gfx.Blit(source!, target);
        }
    }
}

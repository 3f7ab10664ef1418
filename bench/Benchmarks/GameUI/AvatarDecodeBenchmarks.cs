/*
 * Setup prepares 50 encoded images and 50 loader components once, and both benchmarks then walk
 * the same bodies. The difference between the two results is therefore the cost of texture, sprite
 * and hand-over to the image, on top of plain decoding.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Benchmarks.GameUI;

/// <summary>
/// The worst frame of a friend list filling up: 50 downloaded 96 × 96 avatars (PNG and JPEG) completing at once,
/// each decoded into a texture, given a sprite and put on its waiting image, against decoding the same bytes alone.
/// </summary>
[MemoryDiagnoser]
public class AvatarDecodeBenchmarks
{
    private const int Count = 50;
    private Engine.Core.Engine _engine = null!;
    private readonly List<byte[]> _bodies = new();
    private readonly List<UIImageAvatarLoader> _images = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        // The fixed seed gives the same pixels, and so the same amount of decoding work, on each
        // run.
        var rnd = new Random(5);
        for (var i = 0; i < Count; i++)
        {
            var px = new Color32[96 * 96];
            // Noise in red keeps the PNG from compressing to almost nothing; green holds the row,
            // and blue tells avatars apart, reaching 49 * 5 = 245, which still fits a byte.
            for (var p = 0; p < px.Length; p++) px[p] = new Color32((byte)rnd.Next(256), (byte)(p / 96), (byte)(i * 5), 255);
            if (i % 2 == 0) _bodies.Add(ImageCodec.EncodePng(96, 96, px));
            else
            {
                var rgb = new byte[96 * 96 * 3];
                rnd.NextBytes(rgb);
                using var ms = new MemoryStream();
                new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 96, 96, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 85);
                _bodies.Add(ms.ToArray());
            }
            var o = new SceneObject("avatar" + i, typeof(RectTransform));
            o.AddComponent<Image>();
            _images.Add(o.AddComponent<UIImageAvatarLoader>());
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public int DecodeOnly()
    {
        var pixels = 0;
        // An undecodable body would throw here instead of quietly lowering the total.
        foreach (var b in _bodies) pixels += ImageCodec.Decode(b)!.Value.pixels.Length;
        return pixels;
    }

    [Benchmark]
    public int CompleteFiftyAvatars()
    {
        var shown = 0;
        for (var i = 0; i < Count; i++)
        {
            var info = new ImageInfo { url = "http://cdn.test/a" + i, downloading = true };
            // The completed image is handed to loaders through this map, keyed by instance id;
            // here each download has exactly one waiting loader.
            info.trackedLoaders = new Dictionary<int, UIImageAvatarLoader> { [_images[i].InstanceId] = _images[i] };
            UIImageAvatarLoader.Finish(info, RenderingModule.TextureFromImageBytes(_bodies[i], false));
            // Has to be read before Dispose, which is also inside the measured loop.
            if (info.sprite != null) shown++;
            info.Dispose();
        }
        return shown;
    }
}

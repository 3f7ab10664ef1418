/*
 * Exercises textures through their CPU pixels: row order, bilinear sampling, PNG and raw layouts,
 * versioning, rejected input, pooled temporaries and blits. Most tests start from TwoByTwo, whose
 * four different colours reveal a swapped row or column. The blit tests read what the test backend
 * recorded in backend.Blits, so they can check which material values and source texture a draw
 * received without a real GPU.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureTests : RenderTestBase
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), White = new(255, 255, 255, 255);

    /// <summary>2×2: bottom row red, green; top row blue, white.</summary>
    private static Texture2D TwoByTwo(TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var t = new Texture2D(2, 2) { wrapMode = wrap };
        t.SetPixels32([Red, Green, Blue, White]);
        t.Apply();
        return t;
    }

    [Fact]
    public void SetPixels32_index_is_y_times_width_plus_x_with_row_zero_at_the_bottom()
    {
        var t = TwoByTwo();
        Assert.Equal((Color)Red, t.GetPixel(0, 0));
        Assert.Equal((Color)Green, t.GetPixel(1, 0));
        Assert.Equal((Color)Blue, t.GetPixel(0, 1));
        Assert.Equal(Red, t.GetPixels32()[0]);
        // The point (0.25, 0.75) is the centre of texel (0, 1), since 0.25 * 2 - 0.5 = 0 and 0.75
        // * 2 - 0.5 = 1, so nothing is blended in.
        Assert.Equal((Color)Blue, t.GetPixelBilinear(0.25f, 0.75f));
    }

    /// <summary>
    /// The expected colours follow from the texel position u * 2 - 0.5. At u = 0 that is -0.5,
    /// halfway between texels -1 and 0: Clamp reads both as red, Repeat reads texel -1 as green. At
    /// u = 1.25 it is 2, which Repeat wraps to texel 0, red.
    /// </summary>
    public static TheoryData<TextureWrapMode, float, float, Color> BilinearCases => new()
    {
        { TextureWrapMode.Clamp, 0.25f, 0.25f, Red },                       // texel centre
        { TextureWrapMode.Clamp, 0.5f, 0.25f, new Color(0.5f, 0.5f, 0, 1) }, // between red and green
        { TextureWrapMode.Clamp, 0f, 0.25f, Red },                          // left edge clamps
        { TextureWrapMode.Repeat, 0f, 0.25f, new Color(0.5f, 0.5f, 0, 1) }, // left edge wraps to green
        { TextureWrapMode.Clamp, 1f, 1f, White },
        { TextureWrapMode.Repeat, 1f, 1f, new Color(0.5f, 0.5f, 0.5f, 1) }, // corner mixes all four
        { TextureWrapMode.Repeat, 1.25f, 0.25f, Red },
    };

    [Theory]
    [MemberData(nameof(BilinearCases))]
    public void Bilinear_samples_at_texel_centres_and_edges_per_wrap_mode(TextureWrapMode wrap, float u, float v, Color expected)
    {
        var c = TwoByTwo(wrap).GetPixelBilinear(u, v);
        Assert.True((c - expected).maxColorComponent < 1e-4f && MathF.Abs(c.a - expected.a) < 1e-4f, $"{c} != {expected}");
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat)]
    [InlineData(TextureWrapMode.Mirror)]
    [InlineData(TextureWrapMode.Clamp)]
    public void Clamped_bilinear_hits_the_edge_texels_at_zero_and_one_whatever_the_wrap_mode(TextureWrapMode wrap)
    {
        // With Repeat, plain GetPixelBilinear at (1, 1) mixes all four texels to grey. The clamped
        // variant must return pure white there, so it may not follow the texture's wrap mode.
        var t = TwoByTwo(wrap);
        Assert.Equal((Color)Red, t.GetPixelBilinearClamped(0, 0));
        Assert.Equal((Color)White, t.GetPixelBilinearClamped(1, 1));
        Assert.Equal((Color)Green, t.GetPixelBilinearClamped(1, 0));
        var mid = t.GetPixelBilinearClamped(0.5f, 0f);
        Assert.True((mid - new Color(0.5f, 0.5f, 0, 1)).maxColorComponent < 1e-4f, mid.ToString());
        // A texture without texels has nothing to clamp to and yields clear.
        Assert.Equal(Color.clear, new Texture2D(0, 0).GetPixelBilinearClamped(0.5f, 0.5f));
    }

    [Fact]
    public void PNG_encode_then_load_round_trips_and_flips_rows()
    {
        var t = TwoByTwo();
        var png = t.EncodeToPNG();
        // The file stores the top row first: its first pixel is the top-left texel (blue).
        var img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal([0, 0, 255, 255], img.Data.Take(4).Select(b => (int)b));
        // Starts at another size, so the check below also shows that LoadImage resizes the
        // texture.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((2, 2), (back.width, back.height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Apply_bumps_the_version_and_non_readable_textures_refuse_reads()
    {
        var t = new Texture2D(4, 4);
        var v = t.version;
        t.SetPixel(1, 1, Color.red);
        // Writing a pixel leaves the version alone; Apply is what raises it, by one.
        Assert.Equal(v, t.version);
        t.Apply();
        Assert.Equal(v + 1, t.version);
        t.Apply(makeNoLongerReadable: true);
        Assert.False(t.isReadable);
        Assert.Throws<InvalidOperationException>(() => t.GetPixels32());
        // Giving up readability blocks GetPixels32, but the 4 * 4 pixels for the upload must still
        // be there.
        Assert.Equal(16, t.uploadPixels.Length);
    }

    [Fact]
    public void Bad_input_is_logged_never_a_crash()
    {
        var empty = new Texture2D(0, 0);
        Assert.True(empty.isEmpty);
        Assert.Equal(Color.clear, empty.GetPixelBilinear(0.5f, 0.5f));
        Assert.Empty(empty.GetPixels32());
        var t = new Texture2D(2, 2);
        // Three colours cannot fill four texels, and the 2×2 block on the next line, placed at (1,
        // 1), reaches past the texture's edge.
        t.SetPixels32(new Color32[3]);
        t.SetPixels32(1, 1, 2, 2, new Color32[4]);
        Assert.False(t.LoadImage([1, 2, 3, 4, 5, 6, 7, 8, 9]));
        // A failed load must leave the texture at its old size.
        Assert.Equal(2, t.width);
        Assert.False(t.Reinitialize(0, 5));
        // A lower bound over the whole test: the four rejected calls on t and the use of the
        // zero-size texture together.
        Assert.True(Errors.Count() >= 5);
    }

    [Fact]
    public void Temporaries_are_reused_by_matching_requests_and_expire_after_fifteen_unused_frames()
    {
        var a = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture.ReleaseTemporary(a);
        // The free texture has depth 24, so a request for depth 0 must not receive it although the
        // size matches.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0));
        var b = RenderTexture.GetTemporary(64, 32, 24);
        Assert.Same(a, b);
        RenderTexture.ReleaseTemporary(b);
        // The limit is tested from both sides: still alive after 14 unused frames, destroyed by
        // the 15th.
        engine.StepFrames(14);
        Assert.False(a.IsDestroyed);
        engine.Step();
        Assert.True(a.IsDestroyed);
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 24));
    }

    [Fact]
    public void Blits_copy_cpu_pixels_headless_and_record_material_values_in_call_order()
    {
        var src = TwoByTwo();
        var dst = new RenderTexture(4, 4, 0);
        var mat = new Material(BuiltinShaders.blit) { name = "fx" };
        mat.SetFloat("_Strength", 0.5f);
        Gfx.Blit(src, dst, mat);
        var read = new Texture2D(4, 4);
        // ReadPixels reads from the active render texture, so dst has to be set first. The setting
        // is static and is put back to null so that it does not leak into later code.
        RenderTexture.active = dst;
        read.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        RenderTexture.active = null;
        Assert.Equal((Color)Red, read.GetPixel(0, 0));
        Assert.Equal((Color)White, read.GetPixel(3, 3));
        var rec = Assert.Single(backend.Blits);
        Assert.Equal(0.5f, rec.properties["_Strength"].floatValue);
        // The test never sets _MainTex itself; the blit binds its source under that name.
        Assert.Same(src, rec.properties["_MainTex"].texture);
    }

    [Fact]
    public void Queued_blits_through_one_material_keep_the_values_it_had_when_each_was_issued()
    {
        var src = TwoByTwo();
        var dst = new RenderTexture(4, 4, 0) { name = "pad" };
        var mat = new Material(BuiltinShaders.blit) { name = "stamp" };
        foreach (var u in new[] { 0.25f, 0.5f, 0.75f })
        {
            // The same material is changed between blits, so a record that merely pointed at the
            // material would show the last value for all of them.
            mat.SetVector("_UV", new Vector4(u, 0, 0, 0));
            Gfx.Blit(src, dst, mat);
        }
        mat.SetVector("_UV", new Vector4(1, 0, 0, 0));
        Gfx.Blit(dst, dst, mat);      // into itself: through a temporary, still with the value of now
        // Set after the last blit and before the step; if values were read late, this zero would
        // turn up in the stamps.
        mat.SetVector("_UV", Vector4.zero);
        engine.Step();

        // Blitting dst into itself takes two draws: a plain copy of dst with Gfx.BlitMaterial,
        // then the stamp, which reads that copy.
        var copy = backend.Blits.Single(b => b.command.material == Gfx.BlitMaterial);
        Assert.Same(dst, copy.properties["_MainTex"].texture);      // the copy reads the texture being drawn into
        var stamps = backend.Blits.Where(b => b.command.material == mat).ToList();
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], stamps.Select(b => b.properties["_UV"].vector.x));
        Assert.Same(src, stamps[0].properties["_MainTex"].texture);
        // The fourth stamp is the blit into itself, so its source must be the temporary and not
        // dst.
        Assert.NotSame(dst, stamps[3].properties["_MainTex"].texture);
    }

    /// <summary>
    /// The texture is one texel wide and two high, so the first colour is the bottom row. RGB24
    /// leaves out the alpha bytes 40 and 80, and Alpha8 keeps nothing else.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGBA32, new byte[] { 10, 20, 30, 40, 50, 60, 70, 80 })]
    [InlineData(TextureFormat.RGB24, new byte[] { 10, 20, 30, 50, 60, 70 })]
    [InlineData(TextureFormat.Alpha8, new byte[] { 40, 80 })]
    public void Raw_data_follows_the_format_layout_bottom_row_first(TextureFormat f, byte[] expected)
    {
        var t = new Texture2D(1, 2, f, false);
        t.SetPixels32([new Color32(10, 20, 30, 40), new Color32(50, 60, 70, 80)]);
        Assert.Equal(expected, t.GetRawTextureData());
    }
}

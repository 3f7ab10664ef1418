/*
 * Tests the 512 x 512 mask that the terrain manager keeps both as a CPU buffer and as a texture. A
 * base picture fills it first; openings then stamp a half-size picture into it and closings clear
 * the same rectangle. Stamps wait for their picture, counted in pending, or for the mask texture,
 * counted in queued, so tests pump frames until those reach zero before reading texels. Ready
 * brings the manager to the point where base and texture exist; tests about earlier states do
 * those steps themselves.
 */
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace Game.Tests.Island;

[Collection("Engine")]
public sealed class IslandTerrainTests : IslandFixture
{
    /// <summary>
    /// Read again at each use, so after InstanceDestroy the tests talk to whichever instance is
    /// current.
    /// </summary>
    private static PieceSceneTerrainManager Terrain => PieceSceneTerrainManager.instance;

    /// <summary>
    /// Mask texels per world unit, about 6.737. A centre at x = 10 falls on 67.37 and is cut down
    /// to texel 67.
    /// </summary>
    private static readonly float W = 512f / 76;

    /// <summary>A picture whose texels all differ: red along x, green along y, blue and alpha fixed.</summary>
    private static Texture2D Picture(int w, int h, byte blue = 40, byte alpha = 255)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        // Math.Max keeps the division valid for a side of one texel. The ramps give each column
        // and row its own value only while a side is at most 256 texels.
        var px = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) px[y * w + x] = new Color32((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), blue, alpha);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Builds a bundle with one readable texture and serves it under the lower-case path. The asset
    /// takes the file name without its extension.
    /// </summary>
    private void ServeTexture(string path, Texture2D tex)
    {
        var lower = path.ToLowerInvariant();
        var w = new BundleWriter(lower);
        w.AddAsset(Path.GetFileNameWithoutExtension(lower), "texture",
            new JsonObject { ["texture"] = new JsonObject { ["format"] = "RGBA32", ["wrap"] = "repeat", ["readable"] = true } },
            tex.EncodeToPNG(), "png");
        Serve(lower, w.Build());
    }

    private void ServePicture(string name, Texture2D tex) => ServeTexture($"scene/InnerScene/back/{name}.assetbundle", tex);

    /// <summary>Scene 1 of 7680 px, the base mask (a uniform colour) and the mask made and uploaded.</summary>
    private void Ready(Color32? baseColor = null)
    {
        LoadFogTables(7680, 5120);
        var b = new Texture2D(512, 512, TextureFormat.RGBA32, false);
        var px = new Color32[512 * 512];
        Array.Fill(px, baseColor ?? new Color32(10, 20, 30, 200));
        b.SetPixels32(px);
        b.Apply();
        ServeTexture(PieceSceneTerrainManager.MaskPath, b);
        Terrain.InitMap();
        RunUntil(() => Terrain.mask_tex1 != null);
    }

    /// <summary>
    /// The buffer is row-major, 512 texels to a row.
    /// </summary>
    private static Color32 At(int x, int y) => Terrain.buffer![y * 512 + x];

    [Fact]
    public void The_base_keeps_red_green_and_alpha_and_a_picture_stamps_its_halved_samples_by_the_maximum()
    {
        Ready();
        Assert.Equal(new Color32(10, 20, 0, 200), At(100, 100));
        var pic = Picture(64, 32);
        ServePicture("p64", pic);
        var centre = new Vector3(10, 5, 0);
        Terrain.RCArrayOpen(centre, "p64", 3, -2);
        RunUntil(() => Terrain.pending == 0);

        // The last two arguments of the stamp are offsets in mask texels, added after the centre
        // is cut to whole texels: x 67 + 3 = 70, y 33 - 2 = 31.
        int x0 = (int)(10 * W) + 3, y0 = (int)(5 * W) - 2;
        Assert.Equal(new Color32(10, 20, 40, 200), At(x0, y0)); // picture texel (0, 0) is (0, 0, 40)
        var last = pic.GetPixel(63, 31);
        Assert.Equal(new Color32(PieceSceneTerrainManager.ToByte(last.r), PieceSceneTerrainManager.ToByte(last.g), 40, 200), At(x0 + 31, y0 + 15));
        for (var i = 0; i < 16; i++)
            for (var j = 0; j < 32; j++)
            {
                // The 64 x 32 picture becomes 32 x 16. Dividing by 31 and 15 spreads the samples
                // from the first texel to the last, so both corners are hit exactly. Red and green
                // keep the larger of base and sample, blue comes from the sample because the base
                // has none, and alpha stays 200.
                var s = pic.GetPixelBilinearClamped(j / 31f, i / 15f);
                var expect = new Color32(PieceSceneTerrainManager.ToByte(Math.Max(10 / 255f, s.r)), PieceSceneTerrainManager.ToByte(Math.Max(20 / 255f, s.g)),
                    PieceSceneTerrainManager.ToByte(s.b), 200);
                Assert.Equal(expect, At(x0 + j, y0 + i));
            }
        // One texel beyond the stamp in either direction still shows the base.
        Assert.Equal(new Color32(10, 20, 0, 200), At(x0 + 32, y0));
        Assert.Equal(new Color32(10, 20, 0, 200), At(x0, y0 + 16));
        Assert.Equal(Terrain.buffer, Terrain.mask_tex1!.GetPixels32());

        var once = (Color32[])Terrain.buffer!.Clone();
        // The picture is loaded by now, so this stamp is applied within the call and no frames are
        // needed. Taking the maximum makes a repeated stamp change nothing.
        Terrain.RCArrayOpen(centre, "p64", 3, -2);
        Assert.Equal(once, Terrain.buffer);
        Assert.Equal(1, Fetches("scene/innerscene/back/p64.assetbundle"));

        // Closing clears the colour of the whole rectangle and keeps alpha.
        Terrain.RCArrayClose(centre, "p64", 3, -2);
        Assert.Equal(new Color32(0, 0, 0, 200), At(x0, y0));
        Assert.Equal(new Color32(0, 0, 0, 200), At(x0 + 31, y0 + 15));
        Assert.Equal(new Color32(10, 20, 0, 200), At(x0 + 32, y0 + 15));
    }

    [Fact]
    public void A_stamp_at_the_right_edge_runs_on_into_the_next_row_and_stops_at_the_end()
    {
        Ready();
        ServePicture("p64", Picture(64, 32));
        // The added 0.01 unit, about 0.07 texel, keeps rounding from dropping the product to 499.
        var centre = new Vector3(500 / W + 0.01f, 100 / W + 0.01f, 0);
        Assert.Equal(500, (int)(centre.x * W));
        Terrain.RCArrayClose(centre, "p64", 0, 0);
        RunUntil(() => Terrain.pending == 0);
        // A row of 32 texels from column 500 fills 500 to 511 and then columns 0 to 19 of the row
        // above it in the buffer. The last stamped row, 115, therefore ends at column 19 of row
        // 116.
        Assert.Equal(0, At(511, 100).r);
        Assert.Equal(0, At(19, 101).r);
        Assert.Equal(10, At(20, 101).r);
        Assert.Equal(0, At(499 + 32 - 512, 100 + 15 + 1).r);

        // At the top: rows past the end are skipped without a fault.
        Terrain.RCArrayClose(new Vector3(1 / W + 0.01f, 505 / W + 0.01f, 0), "p64", 0, 0);
        Assert.Equal(0, At(1, 511).r);
    }

    [Fact]
    public void Uploads_wait_for_the_gate_and_bad_stamps_still_count()
    {
        Ready();
        ServePicture("p8", Picture(8, 8));
        Terrain.SetIsCanUpdateMask(false);
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), "p8", 0, 0);
        RunUntil(() => Terrain.pending == 0);
        // With the gate shut the stamp reaches the buffer and not the texture. Opening the gate
        // uploads within the call, so no frame is pumped before the next comparison.
        Assert.NotEqual(Terrain.buffer, Terrain.mask_tex1!.GetPixels32());
        Terrain.SetIsCanUpdateMask(true);
        Assert.Equal(Terrain.buffer, Terrain.mask_tex1.GetPixels32());

        // A negative centre and a missing picture stamp nothing yet are counted back; the missing one is not asked for again.
        ServeFailing("scene/innerscene/back/none.assetbundle");
        var before = (Color32[])Terrain.buffer!.Clone();
        Terrain.RCArrayOpen(new Vector3(-1, 2, 0), "p8", 0, 0);
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), "none", 0, 0);
        RunUntil(() => Terrain.pending == 0);
        // After one failure the name is refused at once, as are an empty and a null name. Pending
        // is therefore checked without running frames.
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), "none", 0, 0);
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), "", 0, 0);
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), null, 0, 0);
        Assert.Equal(0, Terrain.pending);
        Assert.Equal(before, Terrain.buffer);
        Assert.Equal(1, Fetches("scene/innerscene/back/none.assetbundle"));
    }

    [Fact]
    public void Openings_before_the_base_are_replayed_after_its_copy_and_closings_before_it_are_lost()
    {
        LoadFogTables(7680, 5120);
        ServePicture("p8", Picture(8, 8, blue: 99));
        // Without a base there is nothing to stamp into, so the opening is queued and the closing
        // is dropped: queued is 1, not 2.
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), "p8", 0, 0);
        Terrain.RCArrayClose(new Vector3(2, 2, 0), "p8", 0, 0);
        Assert.Equal(1, Terrain.queued);
        var b = new Texture2D(4, 4, TextureFormat.RGBA32, false);
        var px = new Color32[16];
        Array.Fill(px, new Color32(1, 2, 250, 3));
        b.SetPixels32(px);
        b.Apply();
        ServeTexture(PieceSceneTerrainManager.MaskPath, b);
        Terrain.InitMap();
        // All three conditions are needed: the texture must exist, the queue must have been
        // replayed, and the replayed stamp must have received its picture.
        RunUntil(() => Terrain.mask_tex1 != null && Terrain.pending == 0 && Terrain.queued == 0);
        // The 4 x 4 base has 16 texels, which land on indices 0 to 15 of the first mask row
        // instead of a 4 x 4 square. Index 16 onwards stays zero.
        Assert.Equal(new Color32(1, 2, 0, 3), At(0, 0)); // copied index-wise, blue dropped
        Assert.Equal(new Color32(1, 2, 0, 3), At(15, 0));
        Assert.Equal(new Color32(0, 0, 0, 0), At(16, 0));
        int x0 = (int)(2 * W), y0 = (int)(2 * W);
        // Blue 99 at texel (13, 13) comes from the picture. Had the closing been kept and replayed
        // after it, this would be 0.
        Assert.Equal(99, At(x0, y0).b); // the replayed opening, at the scene's scale
        Assert.Equal(Terrain.buffer, Terrain.mask_tex1!.GetPixels32());
    }

    [Fact]
    public void After_the_texture_is_destroyed_a_new_one_is_made_from_the_kept_buffer()
    {
        Ready();
        ServePicture("p8", Picture(8, 8));
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), "p8", 0, 0);
        RunUntil(() => Terrain.pending == 0);
        var kept = (Color32[])Terrain.buffer!.Clone();
        // Drops the texture but keeps the buffer, so earlier stamps survive and the base picture
        // isn't fetched again.
        PieceSceneTerrainManager.InstanceDestroy();
        Assert.Null(Terrain.mask_tex1);
        Terrain.RCArrayOpen(new Vector3(20, 20, 0), "p8", 0, 0);
        Terrain.RCArrayClose(new Vector3(20, 20, 0), "p8", 0, 0); // no buffer change without a texture? still counted
        Assert.Equal(1, Terrain.queued);
        // Makes the texture and replays the queue within the call, which works without waiting
        // because p8 is already loaded.
        Terrain.BeginTerrain();
        Assert.NotNull(Terrain.mask_tex1);
        Assert.Equal(0, Terrain.queued);
        Assert.Equal(kept[(int)(2 * W) * 512 + (int)(2 * W)], At((int)(2 * W), (int)(2 * W)));
        Assert.NotEqual(new Color32(10, 20, 0, 200), At((int)(20 * W) + 1, (int)(20 * W) + 1));
        Assert.Equal(Terrain.buffer, Terrain.mask_tex1!.GetPixels32());
        Assert.Equal(1, Fetches(PieceSceneTerrainManager.MaskPath));
    }

    [Fact]
    public void A_one_texel_reduction_samples_the_first_texel_instead_of_zeroing()
    {
        Ready(new Color32(0, 0, 0, 255));
        // Halving 2 x 3 gives 1 x 1, where dividing by size minus one would be 0 / 0. The first
        // texel, with red and green 0, is expected; the opposite corner would give 255 for both.
        // The black base keeps the maximum from hiding the difference.
        ServePicture("p2", Picture(2, 3));
        Terrain.RCArrayOpen(new Vector3(2, 2, 0), "p2", 0, 0);
        RunUntil(() => Terrain.pending == 0);
        Assert.Equal(new Color32(0, 0, 40, 255), At((int)(2 * W), (int)(2 * W)));
    }

    [Fact]
    public void The_material_refresh_runs_every_fifth_of_a_second_while_begun()
    {
        ServeScene(1, 2, 2);
        CPieceSceneMgr.instance.Open(1, Vector3.zero, 10, null);
        // The terrain material arrives separately from the pieces, so being open isn't enough to
        // have it.
        RunUntil(() => CPieceSceneMgr.instance.is_open && CPieceSceneMgr.instance.GetTerrainMat() != null);
        var mat = CPieceSceneMgr.instance.GetTerrainMat()!;
        var marker = new Texture2D(1, 1);
        var refreshed = new List<int>();
        for (var step = 1; step <= 9; step++)
        {
            // The marker is put back before each update, so finding another texture afterwards
            // means a refresh ran in that step. Step 1 also covers BeginTerrain, which must leave
            // the marker alone.
            mat.SetTexture("_WeightMask", marker);
            if (step == 1) Terrain.BeginTerrain();
            Terrain.Update(0.1f);
            if (!ReferenceEquals(mat.GetTexture("_WeightMask"), marker)) refreshed.Add(step);
        }
        // Two steps add up to 0.2, which doesn't yet trigger; the third passes it and the timer
        // starts again from zero. With steps of 0.1 the refresh therefore comes at 3, 6 and 9.
        Assert.Equal([3, 6, 9], refreshed);
        Terrain.EndTerrain();
        mat.SetTexture("_WeightMask", marker);
        for (var i = 0; i < 5; i++) Terrain.Update(0.1f);
        Assert.Same(marker, mat.GetTexture("_WeightMask"));
    }
}

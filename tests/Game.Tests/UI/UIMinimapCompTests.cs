/*
 * Checks how UIMinimapComp draws 127 map regions through a 256 × 1 mask texture and a uvRect
 * window. Minimap() builds a live component bound to a content rect, and the tests then change
 * states through the component and read results back from Pixel, maskTexture, uploads and uvRect.
 * Pixel n holds region n and pixel n + 128 its inverse. State changes are followed by engine
 * frames before the texture is read, since uploads happen as frames pass.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>The minimap's window onto the map picture and its region mask: states set at once, opening fades and the upload cycle.</summary>
[Collection("Engine")]
public sealed class UIMinimapCompTests : UIFixture
{
    public UIMinimapCompTests() => TypeRegistry.RegisterAssembly(typeof(UIMinimapComp).Assembly);

    /// <summary>
    /// The object stays inactive until the image, its material and bind_obj are in place. Enabling
    /// is what fills the mask and binds it to the material, so it has to find them already set.
    /// </summary>
    private (UIMinimapComp map, RawImage img, RectTransform content) Minimap()
    {
        var content = Rect("content", new Vector2(1000, 800));
        var rt = Rect("minimap", new Vector2(200, 100));
        rt.sceneObject.SetActive(false);
        var img = rt.sceneObject.AddComponent<RawImage>();
        img.material = new Material(Shader.Find("Builtin/UI")!);
        var map = rt.sceneObject.AddComponent<UIMinimapComp>();
        map.bind_obj = content.sceneObject;
        rt.sceneObject.SetActive(true);
        return (map, img, content);
    }

    [Fact]
    public void Enabling_fills_the_mask_closed_with_open_inverses_and_binds_it_to_the_material()
    {
        var (map, img, _) = Minimap();
        Assert.Same(map.maskTexture, img.material.GetTexture(UIMinimapComp.MASK_TEX));
        var px = map.maskTexture!.GetPixels32();
        Assert.Equal((256, 1), (map.maskTexture.width, map.maskTexture.height));
        Assert.All(px[..128], c => Assert.Equal(map.close_color, c));
        Assert.All(px[128..], c => Assert.Equal(map.open_color, c));
    }

    /// <summary>
    /// Upload counts serve as the proof of "nothing changed". The idle count is taken after two
    /// frames, so the upload caused by enabling is not blamed on the calls that follow.
    /// </summary>
    [Fact]
    public void Regions_outside_1_to_127_and_repeated_states_change_nothing()
    {
        var (map, _, _) = Minimap();
        Frames(2);
        var idle = map.uploads;
        // These ids sit on both sides of the valid range. Writing 128 would hit the inverse half,
        // and -1 or 1000 would miss the 256 pixels altogether.
        foreach (var id in new[] { 0, 128, -1, 1000 })
        {
            map.SetMapState(id, true);
            map.MapBeginOpen(id);
        }
        map.SetMapState(5, false);                                // already closed
        Frames(10);
        Assert.Equal(idle, map.uploads);
        Assert.All(map.maskTexture!.GetPixels32()[..128], c => Assert.Equal(map.close_color, c));

        map.SetMapState(5, true);
        Frames(3);
        Assert.Equal(new Color32(255, 255, 255, 255), map.Pixel(5));
        // The inverse of region 5 is pixel 5 + 128 = 133, and only its red channel differs from
        // the open colour.
        Assert.Equal(new Color32(0, 255, 255, 255), map.Pixel(133));
        // The var pattern matches whatever comes back, so it merely names the texture's pixel for
        // the cast. The line compares the component's own value with the one in the texture.
        Assert.Equal(map.Pixel(5), map.maskTexture!.GetPixel(5, 0) is var c ? (Color32)c : default);
        var uploads = map.uploads;
        map.SetMapState(5, true);
        map.MapBeginOpen(5);                                      // its target is already open
        Frames(3);
        Assert.Equal(uploads, map.uploads);
    }

    public static TheoryData<double[]> FrameRates() => new()
    {
        new[] { 1.0 / 30 },
        new[] { 1.0 / 60 },
        new[] { 1.0 / 144 },
        new[] { 1.0 / 30, 1.0 / 144, 1.0 / 60, 0.05, 1.0 / 90 },
    };

    /// <summary>
    /// The last row mixes step lengths, so a fade counted in frames instead of elapsed time would
    /// miss the range.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameRates))]
    public void An_opening_fade_reaches_fully_open_in_about_two_seconds_at_any_frame_rate(double[] steps)
    {
        var (map, _, _) = Minimap();
        Frames(2);
        var uploads = map.uploads;
        map.MapBeginOpen(9);
        double t = 0, openAt = -1;
        var i = 0;
        byte lastR = 0;
        // Running on to 3.2 s goes past the latest accepted end of 3.0 s, and it also counts any
        // uploads made after the fade has finished.
        while (t < 3.2)
        {
            Run(steps[i++ % steps.Length]);
            var p = map.Pixel(9);
            Assert.True(p.r >= lastR, "the region only gets more open");
            lastR = p.r;
            Assert.Equal(255 - p.r, map.Pixel(137).r);
            // Green reaching 100 is taken as the end of the fade; openAt keeps only the first such
            // moment.
            if (openAt < 0 && p.g == 100) openAt = t;
        }
        Assert.InRange(openAt, 1.8, 3.0);
        Assert.Equal((255, 100, 255), (map.Pixel(9).r, map.Pixel(9).g, map.Pixel(9).b));
        Assert.Equal(0, map.Pixel(137).r);
        Assert.Equal(new Color32(255, 100, 255, 255), (Color32)map.maskTexture!.GetPixel(9, 0));
        // Uploads follow the 0.1 s cycle, never every frame.
        Assert.InRange(map.uploads - uploads, 15, (int)(openAt / 0.1) + 2);

        void Run(double dt)
        {
            Clock.Advance(dt);
            Engine.Step();
            t += dt;
        }
    }

    /// <summary>
    /// Pixel 128 still changes with the other inverses, so after OpenAllMap pixels 0 and 128 both
    /// hold the close colour.
    /// </summary>
    [Fact]
    public void Opening_and_closing_everything_keeps_pixel_zero_at_the_close_colour()
    {
        var (map, _, _) = Minimap();
        map.OpenAllMap();
        Frames(1);
        var px = map.maskTexture!.GetPixels32();
        Assert.Equal(map.close_color, px[0]);
        Assert.All(px[1..128], c => Assert.Equal(map.open_color, c));
        Assert.All(px[128..], c => Assert.Equal(map.close_color, c));
        Assert.Equal(new Vector3(100, 100, -1), map.MapValue(64));

        map.CloseAllMap();
        Frames(1);
        px = map.maskTexture.GetPixels32();
        Assert.All(px[..128], c => Assert.Equal(map.close_color, c));
        Assert.All(px[128..], c => Assert.Equal(map.open_color, c));
    }

    [Fact]
    public void The_window_follows_the_bound_element_and_a_world_size_of_zero_keeps_it()
    {
        var (map, img, content) = Minimap();
        // (500 − 0 − 100 + (5040 − 1000) / 2) / 5040, (400 − 0 − 50) / 5040
        Assert.Equal(2420f / 5040, img.uvRect.x, 5);
        // 500 and 400 are half the content's size, 100 and 50 half the minimap's. The extra
        // centring term appears for x only.
        Assert.Equal(350f / 5040, img.uvRect.y, 5);
        Assert.Equal((200f / 5040, 100f / 5040), (img.uvRect.width, img.uvRect.height));

        var before = img.uvRect.x;
        content.anchoredPosition += new Vector2(1, 0);
        Frames(1);
        // Moving the content one unit right shifts the window one unit left over the map picture.
        Assert.Equal(before - 1f / 5040, img.uvRect.x, 6);

        map.SetWorldSize(2520);
        Assert.Equal(100f / 2520, img.uvRect.height, 6);
        // The world size divides every part of the window, so a zero must leave 2520 in force even
        // after another frame.
        map.SetWorldSize(0);
        Frames(1);
        Assert.Equal(100f / 2520, img.uvRect.height, 6);
        Assert.True(float.IsFinite(img.uvRect.x));
    }

    [Fact]
    public void A_lua_table_opens_the_regions_among_its_values()
    {
        var (map, _, _) = Minimap();
        using var lua = new NLua.Lua();
        // Values count, not keys: 3, 4 and 7 open, while 200 and 0 fall outside 1 to 127 and are
        // skipped. Region 8 is the closed control.
        var table = (NLua.LuaTable)lua.DoString("return { 3, 4, x = 7, [10] = 200, 0 }")[0];
        map.MapArrayOpen(table);
        map.MapArrayOpen(null);
        Frames(2);
        Assert.Equal(new[] { 255, 255, 255, 0 }, new[] { 3, 4, 7, 8 }.Select(i => (int)map.Pixel(i).r));
    }
}

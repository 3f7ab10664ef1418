/*
 * Checks the packing of named images into square atlas pages with a power-of-two side. Images
 * supplies repeatable random input, and the tests inspect the pages that AtlasPacker.Pack returns:
 * where each image lies, which pixels it holds and how large the page became. A margin of two
 * pixels at page edges and between images runs through the expected numbers.
 */
using Content.Build;
using Engine.Mathematics;

namespace Engine.Tests.Assets;

public class AtlasPackerTests
{
    private static (string, Image)[] Images(int count, int seed)
    {
        // A fixed seed gives the same sizes on each run. Sides are 4 to 43 pixels, and red holds
        // the index, so a picture stored in the wrong place shows up as a wrong colour.
        var rng = new Random(seed);
        return Enumerable.Range(0, count)
            .Select(i => ($"img{i:D2}", new Image(4 + rng.Next(40), 4 + rng.Next(40), new Color32((byte)i, (byte)(i * 3), 7, 255))))
            .ToArray();
    }

    [Theory]
    [InlineData(30, 256)]
    [InlineData(60, 128)]
    public void Placements_are_padded_disjoint_inside_power_of_two_pages_and_hold_the_pixels(int count, int maxSize)
    {
        var images = Images(count, count);
        var pages = AtlasPacker.Pack(images, maxSize);

        Assert.Equal(count, pages.Sum(p => p.placements.Count));
        foreach (var page in pages)
        {
            var size = page.image.width;
            Assert.Equal(size, page.image.height);
            // A power of two has a single bit set, so 64 & 63 is 0 while 96 & 95 is 64.
            Assert.True(size <= maxSize && (size & (size - 1)) == 0);
            var rects = page.placements;
            foreach (var r in rects)
            {
                Assert.True(r.x >= 2 && r.y >= 2 && r.x + r.width + 2 <= size && r.y + r.height + 2 <= size, $"{r} on {size}");
                var source = images.Single(i => i.Item1 == r.name).Item2;
                // The source is one solid colour, so its first pixel can stand for both opposite
                // corners of the placed area.
                Assert.Equal(source[0, 0], page.image[r.x, r.y]);
                Assert.Equal(source[0, 0], page.image[r.x + r.width - 1, r.y + r.height - 1]);
            }
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var a = rects[i];
                    var b = rects[j];
                    // Two rectangles are apart if a gap of two pixels separates them along at
                    // least one axis; they may overlap on the other.
                    var apart = a.x + a.width + 2 <= b.x || b.x + b.width + 2 <= a.x || a.y + a.height + 2 <= b.y || b.y + b.height + 2 <= a.y;
                    Assert.True(apart, $"{a} and {b} overlap or touch");
                }
        }
        // Sixty images of about 23.5 × 23.5 pixels on average need some 33,000 pixels, and a page
        // of 128 × 128 has 16,384.
        if (count == 60) Assert.True(pages.Count > 1);
    }

    [Fact]
    public void Result_does_not_depend_on_input_order()
    {
        var images = Images(25, 5);
        var forward = AtlasPacker.Pack(images);
        var backward = AtlasPacker.Pack(images.Reverse());
        // Single also requires that everything fits on one page, so the first page compared below
        // is the whole result.
        Assert.Equal(forward.Single().placements, backward.Single().placements);
        Assert.Equal(forward[0].image.pixels, backward[0].image.pixels);
    }

    [Fact]
    public void Uses_the_smallest_page_that_fits()
    {
        var pages = AtlasPacker.Pack(new[] { ("a", new Image(10, 10)), ("b", new Image(10, 10)) });
        // Side by side the images need 2 + 10 + 2 + 10 + 2 = 26 pixels, which is too much for 16
        // and fits in 32.
        Assert.Equal(32, pages.Single().image.width);
    }

    /// <summary>
    /// The longest side plus 4 pixels of margin sets the minimum: 100 gives 104 and so 128, 200
    /// gives 204 and so 256, and 60 gives exactly 64, which must not be pushed up to the next size.
    /// </summary>
    public static TheoryData<int, int, int, int> LongImages => new()
    {
        // width, height, extra small images, expected page size
        { 100, 4, 0, 128 },
        { 4, 100, 0, 128 },
        { 200, 6, 3, 256 },
        { 60, 2, 1, 64 },
    };

    [Theory]
    [MemberData(nameof(LongImages))]
    public void A_page_is_at_least_as_large_as_its_widest_and_tallest_image(int width, int height, int extra, int expected)
    {
        var images = new[] { ("long", new Image(width, height, new Color32(9, 9, 9, 255))) }
            .Concat(Enumerable.Range(0, extra).Select(i => ($"s{i}", new Image(5, 5)))).ToArray();
        var page = AtlasPacker.Pack(images).Single();

        Assert.Equal(expected, page.image.width);
        Assert.Equal(images.Length, page.placements.Count);
        foreach (var r in page.placements)
            Assert.True(r.x >= 2 && r.y >= 2 && r.x + r.width + 2 <= page.image.width && r.y + r.height + 2 <= page.image.height, $"{r} on {page.image.width}");
        var placed = page.placements.Single(p => p.name == "long");
        // The far corner is checked, so an image cut off at the page edge would be noticed.
        Assert.Equal(new Color32(9, 9, 9, 255), page.image[placed.x + width - 1, placed.y + height - 1]);
    }

    [Fact]
    public void Oversized_or_duplicate_images_are_refused()
    {
        // 126 pixels would fit in 128 without margins, but with them it needs 130.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack(new[] { ("a", new Image(126, 10)) }, 128));
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack(new[] { ("a", new Image(1, 1)), ("a", new Image(2, 2)) }));
        // 100 is not a power of two, and it is refused even when there is nothing to pack.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack(Array.Empty<(string, Image)>(), 100));
    }
}

using Engine.Backends.Raylib;
using Engine.Input;
using Engine.Mathematics;

namespace Engine.Tests.Input;

/// <summary>The desktop backend's pointer mapping (y flip, letterbox) and its key table; no window needed.</summary>
public sealed class DesktopInputMappingTests
{
    public static TheoryData<float, float, int, int, int, int, float, float> Cases => new()
    {
        // window point (top-left origin), window size, surface size, expected surface point (bottom-left origin)
        { 0, 0, 540, 960, 540, 960, 0, 960 },          // same size: only y flips
        { 100, 900, 540, 960, 540, 960, 100, 60 },
        { 540, 480, 1080, 960, 540, 960, 270, 480 },    // window twice as wide: pillarbox of 270 px each side
        { 270, 480, 1080, 960, 540, 960, 0, 480 },
        { 135, 240, 270, 480, 540, 960, 270, 480 },     // half-size window: scale 2
        { 10, 10, 1080, 960, 540, 960, -260, 950 },     // in the black bar: outside the surface (ignored by touch)
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Window_points_map_into_the_surface_with_a_bottom_left_origin(float x, float y, int ww, int wh, int sw, int sh, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), RaylibInputSource.WindowToSurface(x, y, ww, wh, sw, sh));
    }

    [Fact]
    public void Key_table_maps_every_key_once_to_distinct_codes()
    {
        var table = RaylibInputSource.keyTable;
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToHashSet();
        Assert.Equal(keys.Count, table.Count);
        Assert.True(keys.SetEquals(table.Select(t => t.key)));
        Assert.Equal(table.Count, table.Select(t => t.code).Distinct().Count());
        Assert.Equal(65, table.Single(t => t.key == Key.A).code);
        Assert.Equal(341, table.Single(t => t.key == Key.LeftControl).code);
    }
}

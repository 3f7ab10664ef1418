/*
 * Checks the minimap helper's texture size, its layer colours and its handling of a missing pixel
 * buffer.
 */
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class MinimapTests : WorldFixture
{
    /// <summary>
    /// Small maps keep one pixel per row. The cap is 500 for 2400 rows but 600 for 3000, so it
    /// rises with very large maps.
    /// </summary>
    [Theory]
    [InlineData(500, 500)]
    [InlineData(2400, 500)]
    [InlineData(3000, 600)]
    [InlineData(120, 120)]
    public void The_texture_edge_is_capped(int rows, int edge) => Assert.Equal(edge, ToolMinimapHelper.CalcRealTexSize(rows));

    [Fact]
    public void Colours_follow_the_layer_and_water_skin_and_no_buffer_makes_no_texture()
    {
        var m = new ToolMinimapHelper();
        Assert.Equal(new Color32(240, 202, 42, 255), m.GetRenderMiniMapColor(15, 1));
        Assert.Equal(new Color32(89, 0, 255, 255), m.GetRenderMiniMapColor(3, 1));
        Assert.Equal(new Color(84 / 255f, 112 / 255f, 33 / 255f, 1), m.layer_color_arr[0]);
        Assert.Null(m.RefrashTexture());
        Assert.Null(m.texture);
        m.grid_row = 4;
        m.grid_col = 3;
        m.RefrashLayerCnt();
        // No layer was set, so the 4 * 3 cells are counted in layer 0.
        Assert.Equal(12, m.GetLayerCnt(0));
        // The texture is square with an edge of 4 rows, hence 16 pixels although the grid has only
        // 12 cells.
        m.buffer = Enumerable.Repeat(new Color32(1, 2, 3, 255), 16).ToArray();
        Assert.Equal(4, m.RefrashTexture()!.width);
        m.Destroy();
        Assert.Null(m.texture);
    }
}

/*
 * Checks the square ruler grid, which draws its window as a single quad with a repeated texture,
 * and its cell highlights. Ready serves the two materials and waits for the grid one; RefrashBound
 * then builds the grid, while highlights are read after Update. Cells are 4 by 4 units with no
 * column offset, unlike the hex overlay.
 */
using Engine.Core;
using Engine.Mathematics;
using GameEngine.SceneNS;

namespace Game.Tests.WorldMap;

[Collection("Engine")]
public sealed class RulerGridTests : WorldFixture
{
    private static RulerGridShowHelper Ruler => RulerGridShowHelper.instance;

    private void Ready()
    {
        // The paths are lower-cased for the bundle name and for the served key alike, and the list
        // applied below is made from those keys.
        foreach (var path in new[] { RulerGridShowHelper.grid_mat_name, RulerGridShowHelper.grid_rl_mat_name })
        {
            var p = path.ToLowerInvariant();
            var w = new global::Content.Build.BundleWriter(p);
            w.AddAsset("m", "material", null, System.Text.Encoding.UTF8.GetBytes("""{"shader":"Builtin/UnlitVertexColor"}"""), "json");
            Served[p] = w.Build();
        }
        Plugins.UpdateSys.CrcResVerMgr.Instance.ApplyServerList(System.Text.Encoding.UTF8.GetBytes(string.Concat(Served.Keys.Select(k => k + ",00000000000000000000000000000000,0\n"))));
        Ruler.Attach(new SceneObject("root"));
        for (var i = 0; i < 20 && Ruler.GridMaterial == null; i++) Frames(1);
        Assert.NotNull(Ruler.GridMaterial);
    }

    /// <summary>
    /// Destroys the shared ruler, so colour, window and meshes do not carry over into the next
    /// test.
    /// </summary>
    public override void Dispose()
    {
        RulerGridShowHelper.InstanceDestroy();
        base.Dispose();
    }

    [Fact]
    public void One_cell_window_is_one_four_unit_quad_and_the_colour_shows_after_the_next_build()
    {
        Ready();
        Ruler.SetVisible(true);
        Ruler.RefrashBound(2, 3, 2, 3, false);
        // Column 3 starts at x = 12 and row 2 at z = 8; the far corner is one cell of 4 units
        // further on.
        Assert.Equal([new Vector3(12, 0, 8), new Vector3(16, 0, 8), new Vector3(12, 0, 12), new Vector3(16, 0, 12)], Ruler.GridMesh!.vertices);
        Assert.Equal(new Vector2(1, 1), Ruler.GridMaterial!.GetTextureScale("_MainTex"));
        Ruler.SetRulerGridColor(new Color(1, 0, 0, 1));
        // Setting the colour leaves the built mesh alone, so the old green is still there until a
        // new window causes a build.
        Assert.Equal(new Color(0, 1, 0, 1), Ruler.GridMesh.colors[0]);
        Ruler.RefrashBound(0, 0, 4, 9, false);
        // Bounds are inclusive, so columns 0 to 9 and rows 0 to 4 repeat the texture 10 by 5
        // times. The window changed, so no forcing is needed.
        Assert.Equal(new Vector2(10, 5), Ruler.GridMaterial.GetTextureScale("_MainTex"));
        Assert.Equal(new Color(1, 0, 0, 1), Ruler.GridMesh.colors[0]);
    }

    [Fact]
    public void Highlights_are_squares_per_cell_and_an_empty_list_is_allowed()
    {
        Ready();
        Ruler.ShowHighLight(null);
        Frames(1);
        Ruler.Update();
        // A null list gives a mesh without vertices, not a missing mesh.
        Assert.Empty(Ruler.HighLightMesh!.vertices);
        Ruler.ShowHighLightRange(5, 5, 1, 2);
        Ruler.Update();
        // Five cells with four vertices each; the corner checked next belongs to cell (5, 5), at 5
        // * 4 on both axes.
        Assert.Equal(5 * 4, Ruler.HighLightMesh.vertices.Length);
        Assert.Contains(new Vector3(20, 0, 20), Ruler.HighLightMesh.vertices);
    }
}

/*
 * Checks the geometry that sprite and line renderers generate, along with sorting layers and the
 * copying of renderer components. The tests set properties, usually step the engine so the mesh is
 * rebuilt for the camera, and then read vertices, colours and uvs from the renderer's own mesh.
 * Expected numbers follow from pixel sizes, pixels per unit, widths and pivots.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RendererTests : RenderTestBase
{
    [Fact]
    public void Sprite_renderer_draws_its_rect_over_ppu_offset_by_the_pivot_with_its_texture()
    {
        MakeCamera();
        var tex = new Texture2D(64, 32) { name = "atlas" };
        // At 16 pixels per unit the 32-pixel square is 2 units wide and high. The pivot at half
        // width and zero height puts it at x from -1 to 1 and y from 0 to 2.
        var sprite = Sprite.Create(tex, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0f), 16);
        var o = new SceneObject("sprite");
        o.transform.position = new Vector3(0, 0, 5);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = new Color(1, 0, 0, 0.5f);
        sr.sortingLayerName = "Top";
        engine.Step();
        var item = Assert.Single(backend.LastFrame[0].items);
        Assert.Same(tex, item.GetTexture("_MainTex"));
        Assert.Equal(BuiltinShaders.SpriteName, item.shader.name);
        Assert.Equal(SortingLayers.NameToID("Top"), item.sortingLayer);
        var m = sr.mesh;
        Assert.Equal(new Vector3(-1, 0, 0), m.bounds.min);
        Assert.Equal(new Vector3(1, 2, 0), m.bounds.max);
        Assert.All(m.colors, c => Assert.Equal(new Color(1, 0, 0, 0.5f), c));
        // The rect starts at pixel 32 of a 64-pixel texture, so its left edge has u = 0.5.
        Assert.Equal(0.5f, m.uv.Min(u => u.x));
    }

    [Fact]
    public void Unknown_sorting_layers_map_to_default_with_one_warning_per_name()
    {
        var r = MakeRenderer("r", Vector3.zero);
        r.sortingLayerName = "Nope";
        // Assigned twice on purpose: the repeated unknown name must not add a second warning.
        r.sortingLayerName = "Nope";
        Assert.Equal("Default", r.sortingLayerName);
        Assert.Single(Logged(LogKind.Warning), e => e.Condition.Contains("Nope"));
        SortingLayers.Set(["Back", "Default", "Front"]);
        r.sortingLayerName = "Front";
        // The value is the position in the list just set, so "Front", the third entry, gives 2.
        Assert.Equal(2, SortingLayers.GetLayerValueFromID(r.sortingLayerID));
    }

    [Fact]
    public void Line_renderer_builds_a_camera_facing_strip_with_interpolated_width_and_colour()
    {
        MakeCamera(position: new Vector3(0, 0, -10));
        var o = new SceneObject("line");
        var lr = o.AddComponent<LineRenderer>();
        lr.sharedMaterial = new Material(BuiltinShaders.unlit);
        lr.positionCount = 3;
        lr.SetPositions([new Vector3(-2, 0, 0), Vector3.zero, new Vector3(2, 0, 0)]);
        lr.startWidth = 1;
        lr.endWidth = 3;
        lr.startColor = Color.black;
        lr.endColor = Color.white;
        engine.Step();
        Assert.Single(backend.LastFrame[0].items);
        var v = lr.mesh.vertices;
        // Each of the three positions yields a pair of vertices, one on each side of the line. The
        // distance within a pair is the width there.
        Assert.Equal(6, v.Length);
        Assert.Equal(1f, (v[0] - v[1]).magnitude, 4);
        // The middle point is halfway along, so its width is 1 + (3 - 1) * 0.5 = 2.
        Assert.Equal(2f, (v[2] - v[3]).magnitude, 4);
        Assert.Equal(3f, (v[4] - v[5]).magnitude, 4);
        // The camera looks along z, so a strip that faces it has no depth.
        Assert.All(v, p => Assert.Equal(0f, p.z, 4));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), lr.mesh.colors[2]);
        // Index 7 is outside the three positions. The call logs an error and does not throw.
        lr.SetPosition(7, Vector3.one);
        Assert.Contains(Errors, e => e.Contains("SetPosition(7)"));
    }

    [Fact]
    public void Line_renderer_width_curve_and_colour_gradient_override_the_end_values()
    {
        MakeCamera(position: new Vector3(0, 0, -10));
        var lr = new SceneObject("line").AddComponent<LineRenderer>();
        lr.sharedMaterial = new Material(BuiltinShaders.unlit);
        lr.positionCount = 3;
        lr.SetPositions([new Vector3(-2, 0, 0), Vector3.zero, new Vector3(2, 0, 0)]);
        // These widths only matter once the curve is cleared; while it is set, they must have no
        // effect.
        lr.startWidth = lr.endWidth = 1;
        lr.widthMultiplier = 2;
        // A tent: thin at both ends, 4 units (before the multiplier) in the middle.
        lr.widthCurve = new AnimCurve(new CurveKey(0, 0.5f, 0, 0), new CurveKey(0.5f, 4, 0, 0), new CurveKey(1, 0.5f, 0, 0));
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(Color.red, 0), new GradientColorKey(Color.blue, 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        lr.colorGradient = g;
        engine.Step();
        var v = lr.mesh.vertices;
        Assert.Equal(1f, (v[0] - v[1]).magnitude, 4);
        // The curve's middle key of 4 times the multiplier of 2 gives 8. The ends give 0.5 * 2 =
        // 1.
        Assert.Equal(8f, (v[2] - v[3]).magnitude, 4);
        Assert.Equal(1f, (v[4] - v[5]).magnitude, 4);
        // Bounds taken from the end widths alone would be too small and could let a visible line
        // be culled.
        Assert.True(lr.bounds.size.y >= 8f - 1e-4f, "bounds cover the widest point of the curve");
        var c = lr.mesh.colors;
        Assert.Equal(Color.red, c[0]);
        // Colour and alpha have separate keys: the last point is blue from one set and fully
        // transparent from the other.
        Assert.Equal(new Color(0, 0, 1, 0), c[4]);
        // Clearing both falls back to the start and end values.
        lr.widthCurve = null;
        lr.colorGradient = null;
        engine.Step();
        // Without the curve the width is 1 * 2 = 2. No start or end colour was set, so the line
        // falls back to white.
        Assert.Equal(2f, (lr.mesh.vertices[2] - lr.mesh.vertices[3]).magnitude, 4);
        Assert.Equal(Color.white, lr.mesh.colors[2]);
    }

    [Fact]
    public void Sliced_sprites_keep_their_borders_at_any_size()
    {
        var tex = new Texture2D(30, 30);
        // A 10-pixel border at 10 pixels per unit is 1 unit on each side, whatever size is set
        // later.
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0, 0), 10, new Vector4(10, 10, 10, 10));
        var sr = new SceneObject("sliced").AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(9, 5);
        var v = sr.mesh.vertices;
        Assert.Equal(16, v.Length);
        // The 16 vertices form a 4 by 4 grid with nine cells, and two triangles per cell make 54
        // indices.
        Assert.Equal(54, sr.mesh.triangles.Length);
        // Only the middle stretches: over a width of 9 the columns fall at 0, 1, 8 and 9. The
        // first four vertices are the bottom row, and every fourth vertex starts a new row.
        Assert.Equal([0f, 1f, 8f, 9f], v.Take(4).Select(p => p.x));
        Assert.Equal([0f, 1f, 4f, 5f], v.Where((_, i) => i % 4 == 0).Select(p => p.y));
        var uv = sr.mesh.uv;
        // Texture coordinates ignore the stretched size: the border ends at 10 of 30 pixels, and
        // the far one begins at 20 of 30.
        Assert.Equal(1f / 3, uv[1].x, 4);
        Assert.Equal(2f / 3, uv[2].x, 4);
    }
    [Fact]
    public void Copies_keep_sprite_colour_materials_meshes_and_sorting_but_own_none_of_the_originals_materials()
    {
        var tex = new Texture2D(8, 8) { name = "t" };
        var sprite = Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8);
        var shared = new Material(BuiltinShaders.unlit) { name = "shared" };
        var o = new SceneObject("fx");
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = new Color(0, 1, 0, 1);
        sr.flipX = true;
        sr.sortingLayerName = "Top";
        sr.sortingOrder = 7;
        var child = new SceneObject("mesh");
        child.transform.SetParent(o.transform, false);
        var mr = child.AddComponent<MeshRenderer>();
        mr.sharedMaterials = [shared, null];
        var owned = mr.material!;                       // the original now owns an instance in slot 0
        var mesh = new Mesh { name = "shared" };
        child.AddComponent<MeshFilter>().sharedMesh = mesh;

        TypeRegistry.RegisterAssembly(typeof(SpriteRenderer).Assembly);
        var copy = EngineObject.Instantiate(o);
        var csr = copy.GetComponent<SpriteRenderer>()!;
        Assert.Same(sprite, csr.sprite);
        Assert.Equal(new Color(0, 1, 0, 1), csr.color);
        Assert.True(csr.flipX);
        Assert.Equal(SortingLayers.NameToID("Top"), csr.sortingLayerID);
        Assert.Equal(7, csr.sortingOrder);
        var cmr = copy.transform.Find("mesh")!.GetComponent<MeshRenderer>()!;
        // The empty second slot has to survive the copy, so the count stays at two.
        Assert.Equal(2, cmr.materialCount);
        Assert.Same(owned, cmr.sharedMaterial);
        Assert.Same(mesh, copy.transform.Find("mesh")!.GetComponent<MeshFilter>()!.sharedMesh); // meshes are shared, not copied

        // The copy shares the instance: reading .material makes its own, and destroying the copy leaves the original's alone.
        Assert.NotSame(owned, cmr.material);
        EngineObject.DestroyNow(copy);
        // The order matters: the copy has already made its own instance, and destroying it must
        // not take along the one owned by the source renderer.
        Assert.True(EngineObject.IsAlive(owned));
        Assert.Same(owned, mr.sharedMaterial);
    }
}

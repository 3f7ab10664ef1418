/*
 * Generates the world map's bundles from code, without reading any source picture. Run registers
 * each bundle with the ContentBuild and passes a callback that fills its writer. Pictures come
 * from per-pixel functions (Cloud, Sky, Billboard, the vein mask lambdas) that Pixels turns into
 * bytes for the PNG encoder. Materials, the sky node and the map-object packages add the shader
 * they use to their own bundle. The vein masks read the same node and line tables as the design
 * data, so the painted lines match the tree.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.SceneNS;

namespace ContentBuilder;

/// <summary>
/// The world map's sample content: the two design-data files, the ground, water and bank materials, the cloud
/// material and cloud textures, the sky node with its sky textures, the vein masks of layout 1 and the
/// map-object packages (drawn billboards in asset-list packages).
/// </summary>
public static class WorldMapStep
{
    private const string Source = "world map";
    /// <summary>
    /// Run makes one cloud and one sky texture for each number from 1 to this one.
    /// </summary>
    private const int LandTypes = 6;

    public static void Run(ContentBuild build)
    {
        // Names taken from game constants are lowercased here and below, so those bundles are
        // registered under lower-case paths.
        build.AddBundle(KorvWorldDataMgr.BIN_NAME.ToLowerInvariant(), w => w.AddBytes("worldparamdata_world", SampleWorld.WorldFile()), Source);
        build.AddBundle(KorvWorldSubDataMgr.bin_name.ToLowerInvariant(), w => w.AddBytes("worldparamdata_sub", SampleWorld.SubFile()), Source);
        // These materials share one shader, and _Kind tells it which variant to draw. Both water
        // skins use 5 and both banks 6, so within a pair only the path and name differ.
        foreach (var (file, kind) in new[] { ("single", 0), ("multi2", 1), ("multi3", 2), ("multi4", 3), ("multi_editor", 4), ("water0", 5), ("water1", 5), ("water_bank0", 6), ("water_bank1", 6) })
            AddMaterial(build, "scene/gridscene/mat/grid_terrain_mat_" + file + ".assetbundle", "grid_terrain_mat_" + file, "GridMap/terrain", 2000,
                new JsonObject { ["_Kind"] = kind });
        // The consecutive queue values 2449, 2450 and 2451 keep the grid, its border and the
        // highlight in a fixed relative order.
        AddMaterial(build, HexShowHelper.grid_mat_name.ToLowerInvariant(), "hex_mat", HexShowHelper.HEX_SHADER, 2449, new JsonObject());
        AddMaterial(build, HexShowHelper.grid_border_mat_name.ToLowerInvariant(), "hex_border_mat", HexShowHelper.HEX_SHADER, 2450, new JsonObject());
        AddMaterial(build, HexShowHelper.grid_hl_mat_name.ToLowerInvariant(), "hex_mat_hl", HexShowHelper.HEX_SHADER, 2451, new JsonObject());
        AddMaterial(build, FOWManager._mat_name.ToLowerInvariant(), "volumetriccloud_new", "GridMap/cloud", 3100, new JsonObject());
        for (var lt = 1; lt <= LandTypes; lt++)
        {
            // A for loop has one variable for all its rounds. Without this copy, a callback run
            // after the loop would see 7 instead of its own number.
            var l = lt;
            AddTexture(build, $"scene/common/cloud{lt}.assetbundle", $"cloud{lt}", 64, 64, (x, y) => Cloud(x, y, l));
            AddTexture(build, $"scene/gridscene/tex/curved_sky_tex{lt}.assetbundle", $"curved_sky_tex{lt}", 128, 64, (x, y) => Sky(x, y, l));
        }
        build.AddBundle(CKorvWorldMgr._curve_sky_path.ToLowerInvariant(), SkyNode, Source);
        AddVeinMasks(build, 1);
        // foreach gives each round its own path, so the callback can capture it without a copy.
        foreach (var (path, type) in new[] { ("mountain", 90), ("trees", 91), ("detail", 92), ("common", 93) })
            build.AddBundle($"{SubObjResHelper.atlasBasePath}asset_{path}{SubObjResHelper.ABFilePostfix}".ToLowerInvariant(), w => Package(w, path), Source);
    }

    /// <summary>
    /// Returns a new object on each call, so Package can add its sprite entry without touching
    /// other textures. The clamp default applies only there, since AddTexture passes its own wrap
    /// value, repeat unless told otherwise.
    /// </summary>
    private static JsonObject TexFields(bool alpha8 = false, string wrap = "clamp") =>
        new() { ["texture"] = new JsonObject { ["format"] = alpha8 ? "Alpha8" : "RGBA32", ["filter"] = "bilinear", ["wrap"] = wrap, ["mips"] = false, ["readable"] = true } };

    /// <summary>
    /// Four bytes per pixel in the order r, g, b, a, row by row from y = 0. With w = 64, the pixel
    /// x = 3, y = 2 starts at (2 * 64 + 3) * 4 = 524.
    /// </summary>
    private static byte[] Pixels(int w, int h, Func<int, int, Color32> at)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = at(x, y);
                var i = (y * w + x) * 4;
                px[i] = c.r;
                px[i + 1] = c.g;
                px[i + 2] = c.b;
                px[i + 3] = c.a;
            }
        }
        return px;
    }

    /// <summary>
    /// The picture is drawn inside the callback, so whatever the at function captures must keep its
    /// values until the callback has run. The alpha8 flag changes only the declared format; the PNG
    /// is still encoded from four-channel pixels.
    /// </summary>
    private static void AddTexture(ContentBuild build, string path, string name, int w, int h, Func<int, int, Color32> at, bool alpha8 = false, string wrap = "repeat") =>
        build.AddBundle(path, bw => bw.AddAsset(name, "texture", TexFields(alpha8, wrap), PngEncoder.Encode(w, h, Pixels(w, h, at)), "png"), Source);

    /// <summary>
    /// Needs a fresh ints object for each call: it becomes a child of the material's JSON, and a
    /// JSON node can have only one parent.
    /// </summary>
    private static void AddMaterial(ContentBuild build, string path, string name, string shader, int queue, JsonObject ints) =>
        build.AddBundle(path, w =>
        {
            WorldMapShaders.AddOne(w, shader);
            w.AddAsset(name, "material", null, Encoding.UTF8.GetBytes(new JsonObject { ["shader"] = shader, ["queue"] = queue, ["ints"] = ints }.ToJsonString()), "json");
            w.SetMain(name);
        }, Source);

    /// <summary>
    /// Scales 0..1 to a byte by truncation, so 0.5 gives 127. Out-of-range input is clamped, which
    /// lets Sky add cloud brightness without wrapping round to dark.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255), 0, 255);

    /// <summary>
    /// An integer hash giving 0 to 0.999 in steps of a thousandth, the same for the same input. It
    /// relies on overflow wrapping, so it must not run in a checked context.
    /// </summary>
    private static float Noise(int x, int y, int seed)
    {
        var n = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        n = (n ^ (n >> 13)) * 1274126177;
        return (n ^ (n >> 16)) % 1000 / 1000f;
    }

    /// <summary>
    /// Grey between 0.25 and just under 1. Dividing the coordinates by 4 makes the noise change in
    /// 4 × 4 pixel squares, and lt shifts both the wave and the noise seed.
    /// </summary>
    private static Color32 Cloud(int x, int y, int lt)
    {
        var v = 0.5f + 0.25f * MathF.Sin(x * 0.2f + lt) * MathF.Cos(y * 0.25f) + 0.25f * Noise(x / 4, y / 4, lt);
        return new Color32(B(v), B(v), B(v), 255);
    }

    /// <summary>
    /// Fades from the pale horizon at y = 0 to the top colour at y = 63, the last row of the 64-row
    /// picture Run asks for. Cloud brightness shrinks to nothing towards the top. Only the parity
    /// of lt matters, so 1, 3 and 5 look alike, as do 2, 4 and 6.
    /// </summary>
    private static Color32 Sky(int x, int y, int lt)
    {
        var t = y / 63f;
        var top = lt % 2 == 0 ? new Vector3(0.42f, 0.58f, 0.86f) : new Vector3(0.36f, 0.62f, 0.92f);
        var low = new Vector3(0.86f, 0.90f, 0.94f);
        var c = Vector3.Lerp(low, top, t);
        var cloud = MathF.Max(0, MathF.Sin(x * 0.15f + y * 0.05f) * MathF.Sin(y * 0.3f)) * 0.25f * (1 - t);
        return new Color32(B(c.x + cloud), B(c.y + cloud), B(c.z + cloud), 255);
    }

    /// <summary>The sky node: a root with a child "Quad" drawing a unit quad with the sky material.</summary>
    private static void SkyNode(BundleWriter w)
    {
        var quad = new Mesh();
        // Listed lower left, upper left, upper right, lower right. The texture coordinates follow
        // the same order, and the two triangles share the diagonal from corner 0 to corner 2, so
        // reordering one list means reordering the others.
        Vector3[] corners = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];
        quad.SetVertices(corners, 0, 4);
        quad.SetUVs(0, [new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)], 0, 4);
        quad.SetTriangles([0, 1, 2, 2, 3, 0], 0, 6);
        w.AddAsset("sky_quad", "mesh", null, MeshCodec.Encode(quad), "bin");
        WorldMapShaders.AddOne(w, "GridMap/sky");
        w.AddAsset("curve_sky_mat", "material", null, Encoding.UTF8.GetBytes(new JsonObject { ["shader"] = "GridMap/sky", ["queue"] = 1000 }.ToJsonString()), "json");
        var data = new TemplateData();
        var root = data.AddObject("CurveSkyNode");
        var child = data.AddObject("Quad", root);
        // The mesh and material names must match the assets added to this writer above.
        child.AddComponent("Engine.Rendering.MeshFilter").fields["_mesh"] = TemplateData.Asset(null, "sky_quad");
        child.AddComponent("Engine.Rendering.MeshRenderer").fields["_materials"] = new JsonArray(TemplateData.Asset(null, "curve_sky_mat"));
        w.AddTemplate("curveskynode", data);
        w.SetMain("curveskynode");
    }

    /// <summary>The two vein masks of a layout: per texel of a line its slot (r = slot / 31), place along it (g) and presence (a); the single-channel mask is its glow.</summary>
    private static void AddVeinMasks(ContentBuild build, int use_id)
    {
        const int n = 256;
        // Side of the map in world units at 4 per cell: 400, so one texel covers about 1.56 units.
        var world = SampleWorld.Size * 4f;
        var slot = new float[n * n];
        var along = new float[n * n];
        var alpha = new float[n * n];
        foreach (var (from, to, s, _) in SampleWorld.Lines)
        {
            var a = SampleWorld.NodePos(from);
            var b = SampleWorld.NodePos(to);
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    // World position of the texel's centre; its second component is compared with
                    // the nodes' z.
                    var p = new Vector2((x + 0.5f) / n * world, (y + 0.5f) / n * world);
                    var ab = new Vector2(b.x - a.x, b.z - a.z);
                    // Place of the nearest point on the segment, 0 at the start node and 1 at the
                    // end. Clamping rounds the line off at its ends. The division needs the two
                    // nodes to lie at different positions.
                    var t = Math.Clamp(Vector2.Dot(p - new Vector2(a.x, a.z), ab) / ab.sqrMagnitude, 0f, 1f);
                    var d = Vector2.Distance(p, new Vector2(a.x, a.z) + ab * t);
                    // Strength is 1 on the line and falls to 0 at 2.6 units; 1.3 units away gives
                    // 0.5.
                    var v = Math.Clamp(1f - d / 2.6f, 0f, 1f);
                    var i = y * n + x;
                    // Where lines meet, the stronger one owns the texel, and a tie stays with the
                    // earlier line. Texels out of reach have strength 0 and are skipped too, so
                    // they keep their zeros.
                    if (v <= alpha[i]) continue;
                    alpha[i] = v;
                    slot[i] = s / 31f;
                    along[i] = t;
                }
            }
        }
        // Presence is all or nothing here, cut at 0.05, about 2.47 units from the line. Slot 3 is
        // stored as 24 in red, from 3 / 31 * 255 truncated.
        AddTexture(build, $"scene/lingmai/lingmai_mask_{use_id}.assetbundle", $"lingmai_mask_{use_id}", n, n,
            (x, y) => new Color32(B(slot[y * n + x]), B(along[y * n + x]), 0, B(alpha[y * n + x] > 0.05f ? 1f : 0f)), false, "clamp");
        // Keeps the gradual strength in alpha, where the mask above has a hard edge.
        AddTexture(build, $"scene/lingmai/lingmai_mask_alpha8_{use_id}.assetbundle", $"lingmai_mask_alpha8_{use_id}", n, n,
            (x, y) => new Color32(255, 255, 255, B(alpha[y * n + x])), true, "clamp");
    }

    /// <summary>A map-object package: billboards "1_0", "2_0" (and "1_1" as the levelled default) in an asset list.</summary>
    private static void Package(BundleWriter w, string kind)
    {
        var names = new List<string>();
        WorldMapShaders.AddOne(w, "GridMap/billboard");
        w.AddAsset("billboard_mat", "material", null, Encoding.UTF8.GetBytes(new JsonObject { ["shader"] = "GridMap/billboard" }.ToJsonString()), "json");
        for (var sub = 1; sub <= 2; sub++)
        {
            var tex = $"{kind}_{sub}";
            var (pw, ph) = kind == "mountain" ? (96, 64) : kind == "detail" ? (32, 32) : (48, 64);
            var s = sub;
            var fields = TexFields();
            // Upright pictures pivot at the bottom centre so that they stand on their position,
            // while detail pictures pivot at the middle. At these pixels per unit a mountain
            // measures 12 × 8 units and a detail 2 × 2.
            fields["sprite"] = new JsonObject { ["pivot"] = new JsonArray(0.5, kind == "detail" ? 0.5 : 0.0), ["ppu"] = kind == "mountain" ? 8 : kind == "detail" ? 16 : 12 };
            w.AddAsset(tex, "texture", fields, PngEncoder.Encode(pw, ph, Pixels(pw, ph, (x, y) => Billboard(kind, s, x, y, pw, ph))), "png");
            // Both templates of the first picture share one texture, so the package holds two
            // textures but three templates.
            foreach (var template in sub == 1 ? new[] { "1_0", "1_1" } : new[] { "2_0" })
            {
                var data = new TemplateData();
                var root = data.AddObject(template);
                var r = root.AddComponent("Engine.Rendering.SpriteRenderer");
                r.fields["_sprite"] = TemplateData.Asset(null, tex);
                r.fields["_materials"] = new JsonArray(TemplateData.Asset(null, "billboard_mat"));
                w.AddTemplate(template, data);
                names.Add(template);
            }
        }
        // Built after the loop because it refers to each template collected in names; this list,
        // not a billboard, becomes the bundle's main asset.
        var list = new TemplateData();
        var lr = list.AddObject("ListRoot");
        lr.AddComponent("GameEngine.ResNS.AssetList").fields["list"] = new JsonArray(names.Select(n => (JsonNode)TemplateData.Asset(null, n)).ToArray());
        w.AddTemplate("asset_" + kind, list);
        w.SetMain("asset_" + kind);
    }

    /// <summary>
    /// Takes texel centres scaled to 0..1, with v = 0 at the foot, where the upright pictures have
    /// their pivot. The default colour has zero alpha, so it cuts out the background.
    /// </summary>
    private static Color32 Billboard(string kind, int sub, int x, int y, int w, int h)
    {
        var u = (x + 0.5f) / w;
        var v = (y + 0.5f) / h;
        switch (kind)
        {
            case "mountain":
            {
                // Distance to the nearer side edge, 0.5 in the middle, which makes the outline a
                // triangle peaking at v = 0.92. Snow covers the top 0.18 below the outline, but
                // only above v = 0.55; the left half is lit brighter than the right.
                var half = 0.5f - MathF.Abs(u - 0.5f);
                if (v > half * 1.8f + 0.02f) return default;
                var snow = v > half * 1.8f - 0.18f && v > 0.55f;
                var shade = u < 0.5f ? 0.9f : 0.7f;
                return snow ? new Color32(240, 242, 248, 255) : new Color32(B(0.45f * shade), B(0.40f * shade), B(0.36f * shade), 255);
            }
            case "detail":
            {
                // Squared distance from the middle; 0.16 means a disc of radius 0.4, or 12.8 of
                // the 32 pixels.
                var d = (u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f);
                return d < 0.16f ? (sub == 1 ? new Color32(230, 200, 60, 220) : new Color32(200, 90, 160, 220)) : default;
            }
            default:
            {
                // The lowest quarter is a trunk 8 pixels wide in the 48-pixel picture. Above it
                // the crown narrows from a half-width of about 0.46 to 0.05 at the top.
                if (v < 0.25f) return MathF.Abs(u - 0.5f) < 0.08f ? new Color32(110, 78, 48, 255) : default;
                var r = (1f - v) * 0.55f;
                var green = sub == 1 ? new Color32(46, 120, 52, 255) : new Color32(70, 140, 60, 255);
                // Replaces either green, so both pictures of this kind come out the same.
                if (kind == "common") green = new Color32(150, 110, 70, 255);
                return MathF.Abs(u - 0.5f) < r + 0.05f ? green : default;
            }
        }
    }
}

/*
 * Builds one UI bundle entirely in code: Run hands Fill to the build, and Fill writes two shaders,
 * the pictures made by the Draw methods, two materials and the node tree, then makes the tree the
 * main asset. The parts refer to one another by asset name, so a string such as "mm_map" or
 * "clip_mat" must read the same in Fill and in Template. Template works from the root down and
 * uses the ids of earlier nodes and components in later ones, which fixes the order of those
 * steps. No state is kept between calls.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// The bag's top-right corner ("ui/bag/bagextras2.assetbundle"): a minimap over a drawn sea of islands whose
/// regions open through the region mask (its own shader reads the region-id map and "_MaskTex"), an invisible
/// catcher over it that opens the next region, a parallax strip of three scrolling layers under a clipping mask
/// (one layer clipped only by the world rectangle the mask writes into its material, a light beam clipped by
/// the mask itself), and a round help button whose transparent corners let touches through, opening a tip
/// that closes on a press outside it.
/// </summary>
public static class BagExtras2Step
{
    public const string BundlePath = "ui/bag/bagextras2.assetbundle";
    public const string TemplateName = "bagextras2";
    /// <summary>
    /// The two shader names serve twice: as the name inside the shader's own JSON and as the
    /// "shader" value of the material that draws with it.
    /// </summary>
    public const string MinimapShader = "UI/MinimapRegions";
    public const string ClipShader = "UI/WorldRectClip";
    /// <summary>
    /// The grid is square, but its cell sizes are written out for 4: DrawMap uses 64 of 256 pixels
    /// and DrawRegions 4 of 16. With 5 here, DrawMap would centre its last islands near 4 * 64 + 32
    /// = 288, outside the picture, and DrawRegions would leave gaps in the ids, so those sizes must
    /// change along with it.
    /// </summary>
    public const int RegionColumns = 4;

    /// <summary>
    /// Shared by both shaders of the bundle. It passes on the world position because both fragment
    /// programs work in world units: the minimap for the hatching of its fog, the strip for its
    /// clipping. The three outputs must keep the names that both fragment programs declare as
    /// inputs.
    /// </summary>
    private const string Vert = """
        out vec2 v_UV;
        out vec4 v_Color;
        out vec2 v_World;
        void main()
        {
            v_UV = a_UV0.xy;
            v_Color = a_Color;
            v_World = (e_ObjectToWorld * vec4(a_Position, 1.0)).xy;
            gl_Position = e_MVP * vec4(a_Position, 1.0);
        }
        """;

    // Region ids are stored in the red channel of the id map; the mask's pixel id says how open the region is.
    private const string MinimapFrag = """
        uniform sampler2D _MainTex;
        uniform sampler2D _RegionTex;
        uniform sampler2D _MaskTex;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_World;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_UV) * v_Color;
            float id = floor(texture(_RegionTex, clamp(v_UV, 0.0, 1.0)).r * 255.0 + 0.5);
            float open = texture(_MaskTex, vec2((id + 0.5) / 256.0, 0.5)).r;
            float hatch = step(0.5, fract((v_World.x + v_World.y) * 0.08));
            vec3 fog = vec3(0.17, 0.14, 0.24) + 0.05 * hatch;
            fragColor = vec4(mix(fog, c.rgb, open), c.a);
        }
        """;

    /// <summary>
    /// Cuts by comparing the world position with four bounds, so it needs no stencil or mask state.
    /// The comparisons are strict, so a point exactly on an edge is kept; pixels with an alpha of
    /// 0.001 or less are dropped too.
    /// </summary>
    private const string ClipFrag = """
        uniform sampler2D _MainTex;
        uniform float _MinX;
        uniform float _MinY;
        uniform float _MaxX;
        uniform float _MaxY;
        in vec2 v_UV;
        in vec4 v_Color;
        in vec2 v_World;
        out vec4 fragColor;
        void main()
        {
            if (v_World.x < _MinX || v_World.x > _MaxX || v_World.y < _MinY || v_World.y > _MaxY) discard;
            vec4 c = texture(_MainTex, v_UV) * v_Color;
            if (c.a <= 0.001) discard;
            fragColor = c;
        }
        """;

    public static void Run(ContentBuild build) => build.AddBundle(BundlePath, Fill, "bag extras (minimap, strip, tip)");

    private static void Fill(BundleWriter w)
    {
        // The fragment program rounds the red channel back to an id (6 / 255 gives 6), reads the
        // mask in the middle of pixel 6 of 256, at (6 + 0.5) / 256, and mixes from fog at 0 to the
        // picture at 1. With the black default mask the whole map is therefore fogged until a mask
        // texture is set.
        AddShader(w, "minimap_regions", MinimapShader, MinimapFrag,
            new JsonObject
            {
                ["_MainTex"] = Prop("texture", "white"), ["_RegionTex"] = Prop("texture", "black"), ["_MaskTex"] = Prop("texture", "black"),
                ["_MainTex_ST"] = Prop("vector", new JsonArray(1, 1, 0, 0)),
            });
        // The default bounds of plus and minus 1e9 clip nothing in practice, so a layer shows
        // whole until real bounds are written to the material.
        AddShader(w, "world_rect_clip", ClipShader, ClipFrag,
            new JsonObject
            {
                ["_MainTex"] = Prop("texture", "white"), ["_MainTex_ST"] = Prop("vector", new JsonArray(1, 1, 0, 0)),
                ["_MinX"] = Prop("float", -1e9), ["_MinY"] = Prop("float", -1e9), ["_MaxX"] = Prop("float", 1e9), ["_MaxY"] = Prop("float", 1e9),
            });
        Texture(w, "mm_map", DrawMap(), "bilinear", "clamp");
        // Point filtering is required because the pixels are ids, not colours: blending the
        // neighbours 1 and 5 would give 3 along their border and look up the wrong region in the
        // mask.
        Texture(w, "mm_regions", DrawRegions(), "point", "clamp");
        // The three strip pictures repeat because the layers scroll past their 420-pixel width;
        // with "clamp" the edge column would be smeared across the strip.
        Texture(w, "px_sky", DrawSky(), "bilinear", "repeat");
        Texture(w, "px_hills", DrawHills(), "bilinear", "repeat");
        Texture(w, "px_front", DrawFront(), "bilinear", "repeat");
        Texture(w, "beam", new Image(8, 8, new Color32(255, 244, 200, 255)), "bilinear", "clamp");
        // A border of 18 pixels encloses the 12-pixel rounded corners and leaves 48 - 2 * 18 = 12
        // pixels to stretch, so the one sprite fits both the large panel and the low tip.
        Sprite(w, "ex_panel", DrawPanel(), [18, 18, 18, 18]);
        Sprite(w, "ex_help", DrawHelp(), null);
        // Only the id map is set here. The picture "mm_map" is named by the RawImage in Template,
        // and "_MaskTex" stays at the shader's default.
        Material(w, "mm_mat", MinimapShader, new JsonObject { ["_RegionTex"] = new JsonObject { ["texture"] = TemplateData.Asset(null, "mm_regions") } });
        // No textures are given, since one material serves all three strip layers and each
        // RawImage names its own picture.
        Material(w, "clip_mat", ClipShader, null);
        w.AddTemplate(TemplateName, Template());
        w.SetMain(TemplateName);
    }

    // ---- the tree ------------------------------------------------------------------------------------------

    private static TemplateData Template()
    {
        var t = new TemplateData();
        // Anchors and pivot are all (1, 1), so the panel hangs from its parent's top-right corner,
        // 18 units in and 352 down. Its 262 units of height are shared out by hand: minimap 12 to
        // 122 from the top, strip 134 to 194, and the last 68 for the help button, hint and tip.
        var root = Node(t, null, "BagExtras2", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-18, -352), new Vector2(236, 262), new Vector2(1, 1));
        Img(root, "ex_panel", sliced: true, raycast: true);

        // minimap: the window follows "mapview", a world of 320 units of which it shows 210 × 110
        // (centred pivots: the window reads the bound element's local position)
        var minimap = Node(t, root, "minimap", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -67), new Vector2(210, 110), new Vector2(0.5f, 0.5f));
        // The picture takes no presses itself; the "catcher" child, stretched over it, does.
        minimap.AddComponent("Engine.UI.RawImage").SetNode("_texture", TemplateData.Asset(null, "mm_map"))
            .SetNode("_material", TemplateData.Asset(null, "mm_mat")).Set("_raycastTarget", false);
        var mapview = Node(t, minimap, "mapview", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(320, 320), new Vector2(0.5f, 0.5f));
        // The component refers to "mapview" by id, so that node has to exist first. The world size
        // of 320 repeats the node's size and must change with it.
        minimap.AddComponent("GameEngine.UI.UIMinimapComp").SetNode("bind_obj", TemplateData.Local(mapview.id)).Set("world_size", 320f);
        var catcher = Node(t, minimap, "catcher", Vector2.zero, Vector2.one, Vector2.zero, Vector2.zero, new Vector2(0.5f, 0.5f));
        catcher.AddComponent("GameEngine.UI.EmptyRaycast");
        catcher.AddComponent("GameEngine.UI.UButton");

        // parallax strip under the clipping mask
        var strip = Node(t, root, "strip", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -134), new Vector2(210, 60), new Vector2(0.5f, 1));
        strip.AddComponent("Engine.UI.Image").Set("_color", new Color(1, 1, 1, 1)).Set("_raycastTarget", false);
        strip.AddComponent("GameEngine.UI.RectMaskEx");
        // Collects the ids of the RawImage components, not of their nodes, in the order sky,
        // hills, front.
        var layers = new JsonArray();
        foreach (var (name, height, maskable) in new[] { ("px_sky", 60f, true), ("px_hills", 60f, true), ("px_front", 84f, false) })
        {
            // The front layer is 84 high and starts 12 below the strip, so it covers -12 to 72
            // against the strip's 0 to 60. It overhangs by 12 at both ends, and as it is not
            // maskable, only the bounds in "clip_mat" can cut it.
            var layer = Node(t, strip, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, maskable ? 0 : -12), new Vector2(210, height), new Vector2(0.5f, 0));
            var raw = layer.AddComponent("Engine.UI.RawImage").SetNode("_texture", TemplateData.Asset(null, name))
                .SetNode("_material", TemplateData.Asset(null, "clip_mat")).Set("_raycastTarget", false).Set("_maskable", maskable);
            layers.Add(TemplateData.Local(raw.id));
        }
        // At 110 high the beam rises 50 units above the 60-unit strip. It does not use "clip_mat",
        // so cutting it is left to the mask.
        var beam = Node(t, strip, "beam", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(40, 0), new Vector2(70, 110), new Vector2(0.5f, 0));
        beam.AddComponent("GameEngine.UI.UIRawImageLadder").SetNode("_texture", TemplateData.Asset(null, "beam"))
            .Set("_color", new Color(1f, 0.95f, 0.7f, 0.8f)).Set("_raycastTarget", false)
            .Set("_ladderTop", new Vector2(2.2f, 1)).Set("_ladderBottom", new Vector2(0.4f, 1));
        // The image size is that of the drawn pictures, 420 wide, twice the visible 210. The
        // speeds stand in the same order as the layers, from slow sky to fast front, and the group
        // length equals their number, so a new layer needs all three lists and counts changed
        // together.
        strip.AddComponent("GameEngine.UI.UIRawImageLoopGroup").Set("m_ImageWidth", 420f).Set("m_ImageHeight", 60f)
            .SetNode("m_RawImages", layers).Set("m_SpeedRate", new List<float> { 0.15f, 0.45f, 1f })
            .Set("m_GroupLength", 3).Set("m_GroupCount", 1);

        // help button and its tip
        var help = Node(t, root, "help", new Vector2(0, 0), new Vector2(0, 0), new Vector2(34, 32), new Vector2(48, 48), new Vector2(0.5f, 0.5f));
        Img(help, "ex_help", sliced: false, raycast: true);
        // The sprite's circle has a radius of 31 pixels, while a corner lies about 45 from the
        // centre, so the corners have alpha 0, below the threshold of 0.5.
        help.AddComponent("GameEngine.UI.UIRaycastHitAlphaThreshold").Set("m_Threshold", 0.5f);
        help.AddComponent("GameEngine.UI.UButton");
        Label(help, "?", 30, new Color(0.25f, 0.15f, 0.05f, 1));
        // Anchored across the whole panel with a width of -80, the hint is 236 - 80 = 156 wide.
        // Its centre is shifted 28 to the right, so it runs from 68 to 224 and clears the help
        // button, which ends at 58.
        var hint = Node(t, root, "hint", new Vector2(0, 0), new Vector2(1, 0), new Vector2(28, 32), new Vector2(-80, 40), new Vector2(0.5f, 0.5f));
        Label(hint, "点地图开新区域", 20, new Color(1f, 0.92f, 0.7f, 1));
        var tip = Node(t, root, "tip", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 8), new Vector2(-12, 56), new Vector2(0.5f, 0));
        Img(tip, "ex_panel", sliced: true, raycast: true, new Color(1f, 0.7f, 0.35f, 1));
        Label(tip, "点外面关闭提示", 22, new Color(1f, 0.95f, 0.8f, 1));
        // The record holds the hint's id, so the hint must be created before the tip's mask
        // component.
        var record = new JsonObject { ["go"] = TemplateData.Local(hint.id), ["control_when_able"] = true, ["is_reverse_when_able"] = true,
            ["control_when_disable"] = true, ["is_reverse_when_disable"] = true };
        tip.AddComponent("GameEngine.UI.UITipMask").SetNode("record_gameObject_list", new JsonArray(record));
        return t;
    }

    /// <summary>
    /// Adds a node on layer 5 whose first component is its RectTransform. Where the two anchors are
    /// equal, size is the real size; where they differ, it is added to the span between them, so
    /// zero size with anchors (0, 0) and (1, 1) fills the parent.
    /// </summary>
    private static TemplateNode Node(TemplateData t, TemplateNode? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var n = t.AddObject(name, parent);
        n.layer = 5;
        n.AddComponent("Engine.UI.RectTransform").Set("anchorMin", anchorMin).Set("anchorMax", anchorMax)
            .Set("anchoredPosition", pos).Set("sizeDelta", size).Set("pivot", pivot);
        return n;
    }

    private static void Img(TemplateNode n, string sprite, bool sliced, bool raycast, Color? color = null)
    {
        var c = n.AddComponent("Engine.UI.Image").SetNode("_sprite", TemplateData.Asset(null, sprite))
            .Set("_raycastTarget", raycast).Set("_color", color ?? new Color(1, 1, 1, 1));
        // An unsliced image leaves "_type" unset and so keeps the component's own default.
        if (sliced) c.Set("_type", "Sliced");
    }

    /// <summary>
    /// Puts the text in a child that fills its parent, and turns its raycast off so that it does
    /// not take presses meant for the button or tip beneath it.
    /// </summary>
    private static void Label(TemplateNode parent, string text, int size, Color color)
    {
        var n = parent.AddChild("text");
        n.layer = 5;
        n.AddComponent("Engine.UI.RectTransform").Set("anchorMin", Vector2.zero).Set("anchorMax", Vector2.one)
            .Set("anchoredPosition", Vector2.zero).Set("sizeDelta", Vector2.zero).Set("pivot", new Vector2(0.5f, 0.5f));
        n.AddComponent("Engine.UI.Text").Set("_text", text).Set("_fontName", "font_normal").Set("_fontSize", size)
            .Set("_color", color).Set("_alignment", "MiddleCenter").Set("_raycastTarget", false).Set("_fontStyle", "Bold");
    }

    // ---- assets --------------------------------------------------------------------------------------------

    private static JsonObject Prop(string type, JsonNode? value) => new() { ["type"] = type, ["default"] = value };

    /// <summary>
    /// The props object becomes part of the new JSON tree. A JsonNode can have only one parent, so
    /// each call needs a freshly built one.
    /// </summary>
    private static void AddShader(BundleWriter w, string asset, string name, string frag, JsonObject props)
    {
        var meta = new JsonObject
        {
            ["name"] = name, ["queue"] = 3000, ["properties"] = props,
            ["subshaders"] = new JsonArray(new JsonObject
            {
                ["passes"] = new JsonArray(new JsonObject
                {
                    ["vs"] = "v", ["fs"] = "f", ["blend"] = new JsonArray("SrcAlpha", "OneMinusSrcAlpha"), ["zwrite"] = false,
                    ["ztest"] = "LessEqual", ["cull"] = "off",
                }),
            }),
        };
        // The keys "v" and "f" are the names the pass gives under "vs" and "fs"; the two places
        // must agree.
        w.AddAsset(asset, "shader", null, Encoding.UTF8.GetBytes(meta.ToJsonString()), "json",
            new Dictionary<string, BundleEntry> { ["v"] = new(Encoding.UTF8.GetBytes(Vert), "vert"), ["f"] = new(Encoding.UTF8.GetBytes(frag), "frag") });
    }

    private static void Material(BundleWriter w, string name, string shader, JsonObject? textures)
    {
        var m = new JsonObject { ["shader"] = shader };
        if (textures != null) m["textures"] = textures;
        w.AddAsset(name, "material", payload: SourceText.Bytes(m.ToJsonString()), payloadExtension: "json");
    }

    private static void Texture(BundleWriter w, string name, Image img, string filter, string wrap) =>
        w.AddAsset(name, "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = filter, ["wrap"] = wrap } }, img.EncodePng(), "png");

    /// <summary>
    /// A null border leaves the key out, as for the round help button, which is not sliced.
    /// </summary>
    private static void Sprite(BundleWriter w, string name, Image img, int[]? border)
    {
        var sprite = new JsonObject { ["ppu"] = 100, ["pivot"] = new JsonArray(0.5, 0.5) };
        if (border != null) sprite["border"] = new JsonArray(border.Select(b => (JsonNode)b).ToArray());
        w.AddAsset(name, "texture", new JsonObject { ["texture"] = new JsonObject(), ["sprite"] = sprite }, img.EncodePng(), "png");
    }

    // ---- pictures (bottom row first) -----------------------------------------------------------------------

    /// <summary>A sea with one island per region of a 4 × 4 grid.</summary>
    private static Image DrawMap()
    {
        var img = new Image(256, 256).Gradient(0, 0, 256, 256, new Color(0.12f, 0.35f, 0.62f, 1), new Color(0.2f, 0.5f, 0.75f, 1));
        // The fixed seed gives the same islands on each run. They share one sequence of numbers,
        // so adding, removing or moving a Next call changes the islands drawn after it.
        var rng = new Random(7);
        var lands = new[] { new Color32(96, 170, 80, 255), new Color32(200, 180, 110, 255), new Color32(70, 140, 70, 255), new Color32(150, 160, 90, 255) };
        for (var r = 0; r < RegionColumns; r++)
            for (var c = 0; c < RegionColumns; c++)
            {
                // Next excludes its upper bound, so a centre moves by -8 to 8 pixels. With the
                // largest radius, 27, an island can reach 32 + 8 + 27 = 67 pixels into its
                // 64-pixel cell and cross the region border by 3.
                var cx = c * 64 + 32 + rng.Next(-8, 9);
                var cy = r * 64 + 32 + rng.Next(-8, 9);
                var land = lands[(r + c) % lands.Length];
                img.FillCircle(cx, cy, 22 + rng.Next(0, 6), new Color32(230, 215, 160, 255));
                // The land, of radius 18 to 22, goes over the sand of radius 22 to 27, so the
                // beach is 0 to 9 pixels wide.
                img.FillCircle(cx, cy, 18 + rng.Next(0, 5), land);
                img.FillCircle(cx + rng.Next(-9, 10), cy + rng.Next(-9, 10), 9, new Color32((byte)(land.r * 0.7), (byte)(land.g * 0.8), (byte)(land.b * 0.7), 255));
            }
        // Drawn after the islands so that the region borders stay visible on top of them.
        for (var i = 1; i < RegionColumns; i++)
        {
            img.Line(i * 64, 0, i * 64, 256, 1.5f, new Color32(255, 255, 255, 60));
            img.Line(0, i * 64, 256, i * 64, 1.5f, new Color32(255, 255, 255, 60));
        }
        return img;
    }

    /// <summary>Region ids 1..16 in the red channel, a 4 × 4 grid, bottom row first.</summary>
    private static Image DrawRegions()
    {
        var img = new Image(16, 16);
        // Integer division groups the pixels into blocks of 4 × 4. Pixel (5, 9) gives 1 + 2 * 4 +
        // 1 = 10: third row from the bottom, second column. Starting at 1 keeps id 0 free of any
        // region.
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                img[x, y] = new Color32((byte)(1 + y / 4 * RegionColumns + x / 4), 0, 0, 255);
        return img;
    }

    private static Image DrawSky()
    {
        var img = new Image(420, 60).Gradient(0, 0, 420, 60, new Color(0.98f, 0.62f, 0.38f, 1), new Color(0.35f, 0.25f, 0.55f, 1));
        // Each cloud is two overlapping circles, and all of them stay well inside 0 to 420, so
        // none is cut where the picture repeats.
        foreach (var (x, y, s) in new[] { (40, 44, 8), (130, 38, 6), (230, 48, 9), (330, 40, 7) })
        {
            img.FillCircle(x, y, s, new Color32(255, 240, 230, 200));
            img.FillCircle(x + s, y + 2, s * 0.8f, new Color32(255, 240, 230, 200));
        }
        return img;
    }

    private static Image DrawHills()
    {
        var img = new Image(420, 60, new Color32(0, 0, 0, 0));
        // Six hills of radius 34 stand 70 apart, the first centred at 35. Each keeps inside its
        // own 70 pixels, and 6 * 70 = 420, so the spacing carries on evenly over the seam.
        for (var x = 0; x < 420; x += 70) img.FillCircle(x + 35, 0, 34, new Color32(110, 80, 140, 255));
        img.FillCircle(420 + 35 - 70, 0, 34, new Color32(110, 80, 140, 255));
        return img;
    }

    private static Image DrawFront()
    {
        var img = new Image(420, 84, new Color32(0, 0, 0, 0));
        img.FillRect(0, 0, 420, 14, new Color32(60, 40, 70, 255));
        // Seven trees 60 apart fill the 420 pixels, so the row repeats evenly. Trunks start at 12,
        // inside the 14-pixel ground, to leave no gap; crowns end at 72, which the layer's offset
        // of -12 brings exactly to the strip's top edge.
        for (var x = 10; x < 420; x += 60)
        {
            img.FillRect(x + 8, 12, 6, 26, new Color32(70, 45, 40, 255));
            img.FillCircle(x + 11, 48, 16, new Color32(50, 120, 70, 255));
            img.FillCircle(x + 11, 62, 10, new Color32(70, 150, 80, 255));
        }
        return img;
    }

    private static Image DrawPanel()
    {
        var img = new Image(48, 48, new Color32(0, 0, 0, 0));
        img.FillRoundedRect(0, 0, 48, 48, 12, new Color32(20, 14, 30, 230));
        img.FillRoundedRect(3, 3, 42, 42, 10, new Color32(58, 42, 76, 235));
        return img;
    }

    /// <summary>A round golden button: its corners are transparent.</summary>
    private static Image DrawHelp()
    {
        var img = new Image(64, 64, new Color32(0, 0, 0, 0));
        img.FillCircle(32, 32, 31, new Color32(150, 100, 20, 255));
        img.FillCircle(32, 32, 27, new Color32(240, 190, 60, 255));
        img.FillCircle(28, 38, 12, new Color32(250, 220, 120, 255));
        return img;
    }
}

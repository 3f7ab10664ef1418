using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Build;

/// <summary>
/// The battle's drawn effects beside the particle ones:
/// <list type="bullet">
/// <item>"hit_burst": a 4x2 sheet of a widening ring played by <c>AnimatedTextureUV</c> on a quad that faces the
/// camera, added on top of the hit sparks.</item>
/// <item>"skill_fan": the hero's sweep — a ground fan drawn by "Effect/Fan" whose opening the battle script drives
/// through <c>FanShapedHelper</c>, a burst held back by <c>Delay</c> until the sweep lands, and an
/// <c>EffectMono</c> that ends the whole effect by itself.</item>
/// </list>
/// </summary>
public static class BattleEffectsStep
{
    public const string BurstPath = "effect/common/hit_burst.assetbundle";
    public const string FanPath = "effect/common/skill_fan.assetbundle";

    public const int SheetColumns = 4;
    public const int SheetRows = 2;
    public const int Cell = 32;

    /// <summary>Seconds the fan effect lives before its <c>EffectMono</c> destroys it.</summary>
    public const float FanLifeTime = 1.6f;

    /// <summary>Seconds the fan's burst stays hidden.</summary>
    public const float BurstDelay = 0.5f;

    private const int EffectLayer = 6;
    private const string Parts = "GameEngine.CharaSLG.";

    public static void Run(ContentBuild build)
    {
        build.AddBundle(BurstPath, w =>
        {
            AddSheet(w);
            var data = new TemplateData();
            var root = Node(data, "hit_burst", null, Vector3.zero);
            AddSheetQuad(data, root, "burst", new Vector3(0, 1.2f, 0), 42, 20);
            w.AddTemplate("hit_burst", data);
            w.SetMain("hit_burst");
        }, "battle effects");

        build.AddBundle(FanPath, w =>
        {
            AddSheet(w);
            ArmiesShaders.AddOne(w, ArmiesShaders.Fan);
            w.AddAsset("fx_fan_disc", "mesh", null, MeshCodec.Encode(GroundDisc()), "bin");
            AddMaterial(w, "fx_fan_mat", new JsonObject
            {
                ["shader"] = ArmiesShaders.Fan,
                ["colors"] = new JsonObject { ["_TintColor"] = new JsonArray(1, 0.55, 0.15, 0.75) },
                ["floats"] = new JsonObject { ["_Angle"] = 10 },
            });

            var data = new TemplateData();
            var root = Node(data, "skill_fan", null, Vector3.zero);
            root.AddComponent(Parts + "EffectMono").fields["LifeTime"] = FanLifeTime;

            var fan = Node(data, "fan", root, new Vector3(0, 0.05f, 0));
            fan.AddComponent("Engine.Rendering.MeshFilter").fields["_mesh"] = TemplateData.Asset(null, "fx_fan_disc");
            var fanRenderer = fan.AddComponent("Engine.Rendering.MeshRenderer");
            fanRenderer.fields["_materials"] = new JsonArray(TemplateData.Asset(null, "fx_fan_mat"));
            fanRenderer.fields["sortingOrder"] = -10;
            fan.AddComponent(Parts + "FanShapedHelper").fields["org_scale"] = 1;

            var late = Node(data, "late", root, new Vector3(2.6f, 0, 0));
            late.AddComponent(Parts + "Delay").fields["delayTime"] = BurstDelay;
            AddSheetQuad(data, late, "burst", new Vector3(0, 1.2f, 0), 43, 12);
            w.AddTemplate("skill_fan", data);
            w.SetMain("skill_fan");
        }, "battle effects");
    }

    /// <summary>The sheet's texture, its quad and its additive material.</summary>
    private static void AddSheet(BundleWriter w)
    {
        ArmiesShaders.AddOne(w, ArmiesShaders.TintAdditive);
        w.AddAsset("fx_burst_sheet", "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = "bilinear", ["wrap"] = "clamp" } },
            DrawSheet().EncodePng(), "png");
        w.AddAsset("fx_burst_quad", "mesh", null, MeshCodec.Encode(SheetQuad()), "bin");
        AddMaterial(w, "fx_burst_mat", new JsonObject
        {
            ["shader"] = ArmiesShaders.TintAdditive,
            ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = TemplateData.Asset(null, "fx_burst_sheet") } },
            ["colors"] = new JsonObject { ["_TintColor"] = new JsonArray(0.6, 0.5, 0.3, 0.7) },
        });
    }

    private static void AddMaterial(BundleWriter w, string name, JsonObject material) =>
        w.AddAsset(name, "material", payload: SourceText.Bytes(material.ToJsonString()), payloadExtension: "json");

    private static TemplateNode Node(TemplateData data, string name, TemplateNode? parent, Vector3 position)
    {
        var node = data.AddObject(name, parent);
        node.layer = EffectLayer;
        node.AddComponent("Engine.Core.Transform").fields["localPosition"] = new JsonArray(position.x, position.y, position.z);
        return node;
    }

    /// <summary>A camera-facing quad playing the eight frames of the sheet.</summary>
    private static void AddSheetQuad(TemplateData data, TemplateNode parent, string name, Vector3 position, int order, float framesPerSecond)
    {
        var node = Node(data, name, parent, position);
        node.AddComponent("Engine.Rendering.MeshFilter").fields["_mesh"] = TemplateData.Asset(null, "fx_burst_quad");
        var renderer = node.AddComponent("Engine.Rendering.MeshRenderer");
        renderer.fields["_materials"] = new JsonArray(TemplateData.Asset(null, "fx_burst_mat"));
        renderer.fields["sortingOrder"] = order;
        var sheet = node.AddComponent(Parts + "AnimatedTextureUV");
        sheet.fields["uvAnimationTileX"] = SheetColumns;
        sheet.fields["uvAnimationTileY"] = SheetRows;
        sheet.fields["frameMax"] = SheetColumns * SheetRows;
        sheet.fields["framesPerSecond"] = framesPerSecond;
        node.AddComponent(Parts + "LookAtCameraBillboard");
    }

    /// <summary>Eight frames of a ring that widens and fades, frame 0 at the top left, rows from the top.</summary>
    public static Image DrawSheet()
    {
        var img = new Image(SheetColumns * Cell, SheetRows * Cell, new Color32(0, 0, 0, 0));
        for (var i = 0; i < SheetColumns * SheetRows; i++)
        {
            var col = i % SheetColumns;
            var rowFromTop = i / SheetColumns;
            // the image's rows count from the bottom
            float cx = col * Cell + Cell / 2f, cy = (SheetRows - 1 - rowFromTop) * Cell + Cell / 2f;
            var t = i / (float)(SheetColumns * SheetRows - 1);
            var outer = 4 + t * 11;
            var alpha = (byte)(255 * (1 - 0.8f * t));
            img.FillCircle(cx, cy, MathF.Max(1, 5 * (1 - t)), new Color32(255, 255, 230, alpha));
            img.Ring(cx, cy, outer, outer - 2.5f, new Color32(255, 220, 120, alpha));
        }
        return img;
    }

    /// <summary>A unit disc's square on the ground (x-z plane), its uv running with x and z.</summary>
    public static Mesh GroundDisc()
    {
        var m = new Mesh();
        m.SetVertices([new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1)], 0, 4);
        m.SetUVs(0, [new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)], 0, 4);
        m.SetColors([Color.white, Color.white, Color.white, Color.white], 0, 4);
        m.SetTriangles([0, 1, 2, 2, 3, 0], 0, 6);
        return m;
    }

    /// <summary>A quad of side 1.6 facing -z, for the camera-facing sheet.</summary>
    public static Mesh SheetQuad()
    {
        var m = new Mesh();
        m.SetVertices([new Vector3(-0.8f, -0.8f, 0), new Vector3(-0.8f, 0.8f, 0), new Vector3(0.8f, 0.8f, 0), new Vector3(0.8f, -0.8f, 0)], 0, 4);
        m.SetUVs(0, [new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)], 0, 4);
        m.SetColors([Color.white, Color.white, Color.white, Color.white], 0, 4);
        m.SetTriangles([0, 1, 2, 2, 3, 0], 0, 6);
        return m;
    }
}

using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// Sample art of the forces: for each frame model an atlas page drawn frame by frame (cells as the frame data
/// lays them out) with its material as the bundle's main asset ("model/frame/{id}_comb_1_mat.assetbundle"), and the
/// UI models' shadow material.
/// </summary>
public static class ArmiesContentStep
{
    public const string FrameShader = ArmiesShaders.FrameUnit;

    public const string UIShadowPath = "materials/spine_ui_yingzi.assetbundle";

    public static void Run(ContentBuild build)
    {
        // The UI models' soft shadow: an image drawn by the shadow shader, its disc darkened by the colour.
        build.AddBundle(UIShadowPath, w =>
        {
            ArmiesShaders.AddOne(w, ArmiesShaders.Shadow);
            var mat = new JsonObject
            {
                ["shader"] = ArmiesShaders.Shadow,
                ["colors"] = new JsonObject { ["_Color"] = new JsonArray(0, 0, 0, 0.45) },
                ["floats"] = new JsonObject { ["_ShadowAlpha"] = 1 },
            };
            w.AddAsset("spine_ui_yingzi", "material", payload: SourceText.Bytes(mat.ToJsonString()), payloadExtension: "json");
            w.SetMain("spine_ui_yingzi");
        }, "armies shadow material");
        var data = ArmiesStartupBundles.FrameData();
        foreach (var m in data.models)
        {
            var id = m.Id;
            var page = DrawPage(m, id == 1001 ? new Color32(70, 120, 230, 255) : new Color32(210, 60, 50, 255), id == 1002);
            build.AddBundle("model/frame/" + id + "_comb_1_mat.assetbundle", w =>
            {
                ArmiesShaders.AddOne(w, FrameShader);
                var tex = id + "_comb_1_tex";
                w.AddAsset(tex, "texture", new JsonObject { ["texture"] = new JsonObject { ["filter"] = "bilinear", ["wrap"] = "clamp" } }, page.EncodePng(), "png");
                var mat = new JsonObject
                {
                    ["shader"] = FrameShader,
                    ["textures"] = new JsonObject { ["_MainTex"] = new JsonObject { ["texture"] = TemplateData.Asset(null, tex) } },
                    ["colors"] = new JsonObject { ["_Color"] = new JsonArray(1, 1, 1, 1), ["_MainCol"] = new JsonArray(1, 1, 1, 1) },
                };
                var name = id + "_comb_1_mat";
                w.AddAsset(name, "material", payload: SourceText.Bytes(mat.ToJsonString()), payloadExtension: "json");
                w.SetMain(name);
            }, "armies frame art");
        }
    }

    /// <summary>One soldier per cell: body, head, legs apart while running, the weapon swung in the attack.</summary>
    private static Image DrawPage(FrameAniDataWriter.Model m, Color32 coat, bool bow)
    {
        var img = new Image(m.PageWidth, m.PageHeight, new Color32(0, 0, 0, 0));
        var skin = new Color32(240, 200, 160, 255);
        var dark = new Color32(40, 40, 50, 255);
        var steel = new Color32(220, 220, 230, 255);
        foreach (var f in m.Frames)
        {
            // cell in image space (bottom row first)
            float x0 = f.CellX, y0 = m.PageHeight - f.CellY - f.Height, w = f.Width, h = f.Height;
            var ani = f.Name[..f.Name.LastIndexOf('_')];
            var k = int.Parse(f.Name[(f.Name.LastIndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            var bob = ani == "idle" ? k : 0;
            var stride = ani == "run" ? (k % 2 == 0 ? 5f : -5f) : 2f;
            // legs
            img.Line(x0 + w / 2 - 2, y0 + 20, x0 + w / 2 - 2 - stride, y0 + 3, 4, dark);
            img.Line(x0 + w / 2 + 2, y0 + 20, x0 + w / 2 + 2 + stride, y0 + 3, 4, dark);
            // body and head
            img.FillRoundedRect(x0 + w / 2 - 7, y0 + 18 + bob, 14, 22, 4, coat);
            img.FillCircle(x0 + w / 2, y0 + 46 + bob, 7, skin);
            img.FillRoundedRect(x0 + w / 2 - 8, y0 + 50 + bob, 16, 5, 2, coat);
            // weapon
            var swing = ani == "attack1" ? k * 0.7f : 0f;
            var hx = x0 + w / 2 - 6;
            var hy = y0 + 32 + bob;
            if (bow)
            {
                img.Ring(hx - 2, hy, 9, 7, new Color32(150, 100, 50, 255));
                img.Line(hx - 2, hy - 9, hx - 2, hy + 9, 1, steel);
            }
            else
            {
                var ex = hx - 14 * MathF.Cos(0.9f - swing);
                var ey = hy + 14 * MathF.Sin(0.9f - swing);
                img.Line(hx, hy, ex, ey, 2, steel);
            }
        }
        return img;
    }
}

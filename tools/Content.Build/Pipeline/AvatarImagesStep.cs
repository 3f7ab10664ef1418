using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Mathematics;

namespace Content.Build;

/// <summary>
/// Player avatars fetched by address: <c>avatars/avatars.json</c> lists faces (<c>"file"</c> and the colours
/// <c>"back"</c>, <c>"skin"</c>, <c>"hair"</c>), each drawn on a coloured round and served on the CDN as a plain
/// PNG file under <c>avatars/</c> (not a bundle), as picture servers hand them out. A missing folder adds nothing.
/// </summary>
public static class AvatarImagesStep
{
    public const string SourceFolder = "avatars";
    public const string ListFile = "avatars.json";
    public const int Size = 96;

    public static void Run(ContentBuild build)
    {
        var file = Path.Combine(build.project.root, SourceFolder, ListFile);
        if (!File.Exists(file)) return;
        JsonArray list;
        try
        {
            list = JsonNode.Parse(File.ReadAllBytes(file)) as JsonArray ?? throw new ContentBuildException($"{file}: the top level is not a list");
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{file}: not valid JSON ({e.Message})");
        }
        var i = 0;
        foreach (var node in list)
        {
            var at = $"{file}[{i++}]";
            if (node is not JsonObject o || o["file"] is not JsonValue f || !f.TryGetValue<string>(out var name)
                || !name.EndsWith(".png", StringComparison.Ordinal) || name.Contains('/'))
                throw new ContentBuildException($"{at}: needs a \"file\" name ending in .png");
            var png = Draw(ArtRecipe.ParseColor(o["back"], at + ".back"), ArtRecipe.ParseColor(o["skin"], at + ".skin"),
                ArtRecipe.ParseColor(o["hair"], at + ".hair")).EncodePng();
            build.AddCdnFile(SourceFolder + "/" + name, png, at);
        }
    }

    private static Image Draw(Color32 back, Color32 skin, Color32 hair)
    {
        var dark = new Color32(40, 30, 30, 255);
        var img = new Image(Size, Size, new Color32(0, 0, 0, 0));
        img.FillCircle(48, 48, 47, back);
        img.Ring(48, 48, 47, 43, new Color32(255, 255, 255, 200));
        img.FillRoundedRect(22, 4, 52, 30, 14, hair);      // shoulders
        img.FillCircle(48, 54, 22, skin);                  // face
        img.FillRoundedRect(26, 66, 44, 14, 7, hair);      // hair
        img.FillCircle(40, 56, 3, dark);
        img.FillCircle(56, 56, 3, dark);
        img.Line(42, 44, 54, 44, 2.5f, dark);
        return img;
    }
}

/*
 * Mixed returns a writer that is not yet built, holding entries of different shapes: bytes, text,
 * data, and custom assets with and without a payload.
 */
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;

namespace Engine.Tests.Assets;

/// <summary>Small bundles shared by the asset tests.</summary>
internal static class SampleBundles
{
    public static BundleWriter Mixed()
    {
        var b = new BundleWriter("UI/Sample/Mixed.assetbundle");
        b.AddBytes("Assets/Luac/Main.bytes", Encoding.UTF8.GetBytes("return 42"));
        // This entry has JSON, a payload and two named extra parts. The shader texts differ by one
        // space, so mixing them up is detectable.
        b.AddAsset("shader_like", "custom", new JsonObject { ["queue"] = 3000, ["tags"] = new JsonArray("a", "b") },
            Encoding.UTF8.GetBytes("{\"meta\":1}"), "json",
            new Dictionary<string, BundleEntry>
            {
                ["vert"] = new(Encoding.UTF8.GetBytes("void main(){}"), "glsl"),
                ["frag"] = new(Encoding.UTF8.GetBytes("void main(){ }"), "glsl"),
            });
        b.AddData("settings", "Game.SomeSettings", new JsonObject { ["speed"] = 1.5, ["names"] = new JsonArray("x", "y") });
        // Nothing but JSON is given here, which covers an asset without a payload.
        b.AddAsset("manifest_only", "custom", new JsonObject { ["value"] = 7 });
        b.AddText("mixed", "main asset text");
        return b;
    }
}

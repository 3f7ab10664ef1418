using Content.Build;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Content;

[Collection("Engine")]
public sealed class TemplateStepTests : IDisposable
{
    private readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Template_source_becomes_the_main_asset_of_its_bundle_with_tree_components_and_flags()
    {
        _fixture.Write("templates/panel.template.json", """
            { "bundle": "ui/panel.assetbundle", "asset": "panel",
              "root": { "name": "Panel", "layer": 5, "tag": "ui",
                "components": [ { "type": "Some.Unknown.Type", "enabled": false, "fields": { "n": 3, "s": "x" } } ],
                "children": [ { "name": "a", "active": false, "children": [ { "name": "b" } ] }, { "name": "c" } ] } }
            """);
        var output = ContentPipeline.Build(_fixture.source, ContentFixture.steps);
        // Matches only the start and end of the key, so the name of the CDN folder does not
        // matter. Single also fails if the bundle is missing or present twice.
        var bytes = output.files.Single(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) && f.Key.EndsWith("/ui/panel.assetbundle", StringComparison.Ordinal)).Value;
        using var archive = BundleArchive.Open(bytes)!;
        Assert.Equal("panel", archive.manifest.mainAsset!.name);
        var data = TemplateData.Parse(archive.ReadEntry(archive.manifest.mainAsset.payload!)!, "panel")!;
        var root = data.root!;
        Assert.Equal(("Panel", 5, "ui"), (root.name, root.layer, root.tag));
        var component = Assert.Single(root.components);
        // The type does not exist, yet the build accepts it and keeps the name as plain text,
        // along with its fields and its enabled flag.
        Assert.Equal("Some.Unknown.Type", component.type);
        Assert.False(component.enabled);
        Assert.Equal(3, (int)component.fields["n"]!);
        var a = data.objects.Single(o => o.name == "a");
        Assert.False(a.active);
        // Nesting survives only as ids: b was written inside a, so its parent is a's id, while c
        // hangs directly from the root.
        Assert.Equal(a.id, data.objects.Single(o => o.name == "b").parent);
        Assert.Equal(root.id, data.objects.Single(o => o.name == "c").parent);
    }

    /// <summary>
    /// Rows cover missing keys at the top level, in a component and in a child object, then values
    /// of the wrong JSON type, and last a text cut off in the middle. "components[0]" shows that
    /// the message also gives the position of the faulty component.
    /// </summary>
    [Theory]
    [InlineData("""{ "asset": "x", "root": { "name": "X" } }""", "no \"bundle\"")]
    [InlineData("""{ "bundle": "x.assetbundle", "root": { "name": "X" } }""", "no \"asset\"")]
    [InlineData("""{ "bundle": "x.assetbundle", "asset": "x" }""", "no object \"root\"")]
    [InlineData("""{ "bundle": "x.assetbundle", "asset": "x", "root": { "name": "X", "components": [ { } ] } }""", "components[0]: no \"type\"")]
    [InlineData("""{ "bundle": "x.assetbundle", "asset": "x", "root": { "name": "X", "children": [ { } ] } }""", "no \"name\"")]
    [InlineData("""{ "bundle": "x.assetbundle", "asset": "x", "root": { "name": "X", "layer": "five" } }""", "\"layer\" is not a number")]
    [InlineData("""{ "bundle": "x.assetbundle", "asset": "x", "root": { "name": "X", "components": [ { "type": "T", "enabled": 1 } ] } }""", "\"enabled\" is not a boolean")]
    [InlineData("""{ "bundle": """, "not valid JSON")]
    public void Broken_template_source_fails_the_build_naming_the_file_and_the_fault(string source, string fault)
    {
        _fixture.Write("templates/x.template.json", source);
        var e = Assert.Throws<ContentBuildException>(() => ContentPipeline.Build(_fixture.source, ContentFixture.steps));
        // Both parts are required, because a project can hold many templates and the fault alone
        // would not show which one to correct.
        Assert.Contains("x.template.json", e.Message);
        Assert.Contains(fault, e.Message);
    }
}

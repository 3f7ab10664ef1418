/*
 * Checks how atlas JSON text becomes pages and regions, and that unusable input yields null plus a
 * logged error. One test reads back a parsed region; the other feeds in broken files and looks for
 * the reason in the shared EngineLog.recent list.
 */
using Engine.Core;
using Engine.Skeletal;
using Xunit;

namespace Engine.Tests.Skeletal;

[Collection("Engine")]
public class SkelAtlasReaderTests
{
    public SkelAtlasReaderTests() { EngineLog.consoleEnabled = false; }

    [Fact]
    public void Regions_from_the_top_left_become_v_up_uvs()
    {
        var atlas = SkelAtlasReader.Read("""
        { "pages": [ { "name": "loading", "width": 256, "height": 128, "filter": "linear", "wrap": "clamp" } ],
          "regions": [ { "name": "body", "page": 0, "x": 64, "y": 32, "w": 64, "h": 96, "origW": 70, "origH": 100, "offsetX": 3 } ] }
        """, "loading")!;
        var r = atlas.FindRegion("body")!;
        Assert.Same(atlas.pages[0], r.page);
        // v counts up from the bottom of the page: v = 1 - 32/128 = 0.75 is the region's top edge
        // and v2 = 1 - (32 + 96)/128 = 0 its bottom edge.
        Assert.Equal(new[] { 0.25f, 0.75f, 0.5f, 0f }, new[] { r.u, r.v, r.u2, r.v2 });
        Assert.Equal((70, 100, 3f), (r.originalWidth, r.originalHeight, r.offsetX));
    }

    [Theory]
    [InlineData("""{ "regions": [] }""", "$.pages")]
    [InlineData("""{ "pages": [ { "name": "p", "width": 0, "height": 8 } ] }""", "$.pages[0]")]
    [InlineData("""{ "pages": [ { "name": "p", "width": 8, "height": 8 } ], "regions": [ { "name": "r", "page": 1 } ] }""", "$.regions[0].page")]
    [InlineData("""{ "pages": [ { "name": "p", "width": 8, "height": 8 } ], "regions": [ { "name": "r", "x": 4, "w": 8, "h": 1 } ] }""", "outside page")]
    [InlineData("""{ "pages": [ { "name": "p", "width": 8, "height": 8, "wrap": "sideways" } ] }""", "$.pages[0].wrap")]
    [InlineData("""{ "pages": [ """, "not loaded")]
    public void Bad_atlas_files_are_refused_with_the_path(string json, string expected)
    {
        // The log is static, so an error left by an earlier case could otherwise satisfy the
        // search below.
        EngineLog.ClearRecent();
        Assert.Null(SkelAtlasReader.Read(json, "bad"));
        Assert.Contains(EngineLog.recent, e => e.Kind == LogKind.Error && e.Condition.Contains(expected));
    }
}

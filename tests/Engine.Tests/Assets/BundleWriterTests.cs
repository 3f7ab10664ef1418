/*
 * Checks the bytes made by BundleWriter.Build with the platform's own zip and JSON readers instead
 * of Bundle, so a mistake shared by writer and loader cannot hide. The tests cover repeatable
 * output, the archive layout, the manifest, the place of the main asset and the calls the writer
 * refuses.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Content.Build;

namespace Engine.Tests.Assets;

public class BundleWriterTests
{
    [Fact]
    public void Building_the_same_content_twice_gives_identical_bytes()
    {
        // Each side uses a new writer, so nothing that varies between builds, such as the time,
        // may reach the output.
        var first = SampleBundles.Mixed().Build();
        var second = SampleBundles.Mixed().Build();
        Assert.Equal(first, second);
    }

    [Fact]
    public void Archive_is_a_plain_zip_of_stored_entries_with_fixed_timestamps_and_manifest_first()
    {
        var bytes = SampleBundles.Mixed().Build();
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);

        Assert.Equal("manifest.json", zip.Entries[0].FullName);
        // Payloads are numbered in one run across the assets. The second asset takes 0001 to 0003
        // for its payload and two extra entries, and manifest_only takes no number, so the last
        // asset gets 0005.
        Assert.Equal(
            new[] { "manifest.json", "p/0000.bin", "p/0001.json", "p/0002.glsl", "p/0003.glsl", "p/0004.json", "p/0005.bin" },
            zip.Entries.Select(e => e.FullName));
        foreach (var e in zip.Entries)
        {
            // Equal lengths show that the entry is stored uncompressed.
            Assert.Equal(e.Length, e.CompressedLength);
            // This is the earliest date the zip format can hold, used here as a constant so that
            // build time does not change the bytes.
            Assert.Equal(new DateTime(1980, 1, 1, 0, 0, 0), e.LastWriteTime.DateTime);
            Assert.Equal(0, e.ExternalAttributes);
            Assert.Equal("", e.Comment);
        }
        // No extra fields anywhere: each local header is exactly 30 bytes + name before the data.
        var offset = 0;
        foreach (var e in zip.Entries)
        {
            Assert.Equal(0x04034b50u, BitConverter.ToUInt32(bytes, offset));
            // The field at offset 28 is the length of the extra data. For "manifest.json", with 13
            // characters, the next header must therefore start 43 bytes plus the content length
            // further on.
            Assert.Equal(0, BitConverter.ToUInt16(bytes, offset + 28));
            offset += 30 + e.FullName.Length + (int)e.Length;
        }
    }

    [Fact]
    public void Manifest_lists_assets_with_their_fields_and_entries()
    {
        var bytes = SampleBundles.Mixed().Build();
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        using var manifest = JsonDocument.Parse(zip.Entries[0].Open());
        var root = manifest.RootElement;

        Assert.Equal(1, root.GetProperty("format").GetInt32());
        Assert.Equal("ui/sample/mixed.assetbundle", root.GetProperty("name").GetString());
        var assets = root.GetProperty("assets").EnumerateArray().ToArray();
        Assert.Equal(new[] { "Assets/Luac/Main.bytes", "shader_like", "settings", "manifest_only", "mixed" },
            assets.Select(a => a.GetProperty("name").GetString()));
        var shader = assets[1];
        Assert.Equal("p/0001.json", shader.GetProperty("payload").GetString());
        Assert.Equal("p/0002.glsl", shader.GetProperty("entries").GetProperty("frag").GetString());
        Assert.Equal("p/0003.glsl", shader.GetProperty("entries").GetProperty("vert").GetString());
        Assert.Equal(3000, shader.GetProperty("queue").GetInt32());
        Assert.Equal("Game.SomeSettings", assets[2].GetProperty("type").GetString());
        Assert.False(assets[3].TryGetProperty("payload", out _));
        // A carriage return would make the manifest depend on the platform's line ending, and with
        // it the bytes of the whole bundle.
        Assert.DoesNotContain((byte)'\r', Encoding.UTF8.GetBytes(new StreamReader(zip.Entries[0].Open()).ReadToEnd()));
    }

    /// <summary>
    /// Only the main asset moves: with "a" as main, b and c keep their order and a follows. Naming
    /// the asset that is already last changes nothing.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "a", "b", "c" })]
    [InlineData("a", new[] { "b", "c", "a" })]
    [InlineData("c", new[] { "a", "b", "c" })]
    public void Main_asset_is_written_last(string? main, string[] expectedOrder)
    {
        var b = new BundleWriter("x.assetbundle");
        // Each text equals its asset's name, so the content of the last payload tells which asset
        // it belongs to.
        foreach (var n in new[] { "a", "b", "c" }) b.AddText(n, n);
        if (main != null) b.SetMain(main);
        using var zip = new ZipArchive(new MemoryStream(b.Build()), ZipArchiveMode.Read);
        var names = JsonNode.Parse(zip.Entries[0].Open())!["assets"]!.AsArray().Select(a => (string)a!["name"]!).ToArray();
        Assert.Equal(expectedOrder, names);
        // Payload entries follow manifest order, so the main asset's payload is the last entry.
        var last = new StreamReader(zip.Entries[^1].Open()).ReadToEnd();
        Assert.Equal(expectedOrder[^1], last);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        var b = new BundleWriter("x.assetbundle");
        b.AddText("a", "1");
        Assert.Throws<ArgumentException>(() => b.AddText("a", "2"));
        // SetMain accepts only an asset already added, so it has to be called after the Add call
        // for that asset.
        Assert.Throws<ArgumentException>(() => b.SetMain("missing"));
        // The writer fills in "payload" itself, so a caller's field of that name would clash with
        // the manifest's own entry.
        Assert.Throws<ArgumentException>(() => b.AddAsset("b", "custom", new JsonObject { ["payload"] = "p/9999.bin" }));
        // The extension becomes part of the entry name, so one containing a path is refused.
        Assert.Throws<ArgumentException>(() => b.AddAsset("c", "custom", payload: new byte[1], payloadExtension: "../x"));
    }
}

/*
 * Checks the bundle reader: a ZIP file with stored entries, described by manifest.json. Some tests
 * open good bundles and read entries through the manifest, while others feed damaged bytes and
 * expect null with a logged error instead of an exception. Zip, Deflated and WithByte build inputs
 * that BundleWriter would not produce. Structural faults show when the archive is opened, but a
 * missing or altered payload shows only when that entry is read.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Content.Build;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

public class BundleArchiveTests
{
    [Fact]
    public void Opens_from_memory_and_from_file_with_the_same_content()
    {
        var bytes = SampleBundles.Mixed().Build();
        var path = Path.Combine(Path.GetTempPath(), $"archive-{Guid.NewGuid():N}.assetbundle");
        File.WriteAllBytes(path, bytes);
        try
        {
            // Both archives belong to the try block, so they are closed before the finally block
            // deletes the file, which could fail while it is open.
            using var fromMemory = BundleArchive.Open(bytes)!;
            using var fromFile = BundleArchive.OpenFile(path)!;
            foreach (var archive in new[] { fromMemory, fromFile })
            {
                Assert.Equal("ui/sample/mixed.assetbundle", archive.manifest.name);
                Assert.Equal("mixed", archive.manifest.mainAsset!.name);
                var shader = archive.manifest.Find("shader_like")!;
                Assert.Equal("custom", shader.kind);
                Assert.Equal("void main(){}", Encoding.UTF8.GetString(archive.ReadEntry(shader.Entry("vert")!)!));
                Assert.Equal("return 42", Encoding.UTF8.GetString(archive.ReadEntry(archive.manifest.assets[0].payload!)!));
                // An asset may consist of its manifest entry alone, and then has no payload name.
                Assert.Null(archive.manifest.Find("manifest_only")!.payload);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// ICON has no exact match, so the first name that matches without case wins, index 0, although
    /// index 1 would match as well. An unknown or null name gives −1.
    /// </summary>
    [Theory]
    [InlineData("Icon", 0)]
    [InlineData("icon", 1)]
    [InlineData("ICON", 0)]
    [InlineData("other", 2)]
    [InlineData("Other", 2)]
    [InlineData("nope", -1)]
    [InlineData(null, -1)]
    public void Lookup_is_exact_first_then_case_insensitive_in_manifest_order(string? query, int expected)
    {
        var b = new BundleWriter("lookup.assetbundle");
        b.AddText("Icon", "1");
        b.AddText("icon", "2");
        b.AddText("OTHER", "3");
        using var archive = BundleArchive.Open(b.Build())!;
        Assert.Equal(expected, archive.manifest.IndexOf(query));
    }

    /// <summary>
    /// Each row has a label, the bytes and a piece of the expected message. Cutting 10 bytes from
    /// the tail breaks the 22-byte end record of the ZIP file. The handmade archives are valid ZIP
    /// files with one fault each, so the reader gets as far as the check being tested. 0xFF cannot
    /// occur in UTF-8.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptInputs()
    {
        var good = SampleBundles.Mixed().Build();
        var data = new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "too short" },
            { "garbage", Enumerable.Range(0, 500).Select(i => (byte)(i * 7)).ToArray(), "no end of central directory" },
            { "truncated tail", good[..(good.Length - 10)], "not a valid bundle archive" },
            { "truncated half", good[..(good.Length / 2)], "not a valid bundle archive" },
            { "no manifest", Zip(("p/0000.bin", "x"u8.ToArray())), "no manifest.json" },
            { "manifest not json", Zip(("manifest.json", "{ nope"u8.ToArray())), "not valid JSON" },
            { "wrong format", Zip(("manifest.json", "{\"format\":2,\"assets\":[]}"u8.ToArray())), "unsupported format" },
            { "no assets", Zip(("manifest.json", "{\"format\":1}"u8.ToArray())), "no assets list" },
            { "nameless asset", Zip(("manifest.json", "{\"format\":1,\"assets\":[{\"kind\":\"bytes\"}]}"u8.ToArray())), "no name or kind" },
            { "compressed entry", Deflated(), "compressed" },
            { "manifest not utf-8", Zip(("manifest.json", WithByte("{\"format\":1,\"assets\":[{\"name\":\"?\",\"kind\":\"bytes\"}]}", '?', 0xFF))), "not valid UTF-8" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(CorruptInputs))]
    public void Corrupt_input_gives_null_and_one_clear_error(string label, byte[] bytes, string expected)
    {
        using var log = new LogCapture();
        Assert.Null(BundleArchive.Open(bytes, label));
        Assert.True(log.Has(LogKind.Error, expected), $"{label}: {string.Join(" | ", log.problems)}");
        // The label was passed in as the bundle's name, so the message must tell which bundle was
        // bad.
        Assert.Contains(log.problems, p => p.Contains(label, StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_file_gives_null_and_an_error()
    {
        using var log = new LogCapture();
        Assert.Null(BundleArchive.OpenFile("/nonexistent/dir/none.assetbundle"));
        Assert.True(log.Has(LogKind.Error, "cannot open file"));
    }

    [Fact]
    public void Missing_or_damaged_entries_read_as_null_with_an_error()
    {
        // The manifest names a payload that the archive lacks. Opening succeeds, and the gap is
        // noticed when the entry is read.
        var manifest = "{\"format\":1,\"name\":\"x\",\"assets\":[{\"name\":\"a\",\"kind\":\"bytes\",\"payload\":\"p/0000.bin\"}]}"u8.ToArray();
        using var log = new LogCapture();
        using (var archive = BundleArchive.Open(Zip(("manifest.json", manifest)))!)
        {
            Assert.Null(archive.ReadEntry("p/0000.bin"));
            Assert.True(log.Has(LogKind.Error, "missing entry 'p/0000.bin'"));
        }

        var good = SampleBundles.Mixed().Build();
        using (var archive = BundleArchive.Open(good)!)
        {
            var payload = archive.manifest.mainAsset!.payload!;
            var flipped = (byte[])good.Clone();
            // Entries are stored uncompressed, so the payload text can be found directly in the
            // archive's bytes.
            var at = IndexOf(flipped, "main asset text"u8.ToArray());
            // Flips one bit, turning the first "m" into "M". The length and structure stay valid,
            // so only the checksum can reveal the change.
            flipped[at] ^= 0x20;
            using var damaged = BundleArchive.Open(flipped)!;
            Assert.Null(damaged.ReadEntry(payload));
            Assert.True(log.Has(LogKind.Error, "checksum mismatch"));
            // Closed early to test reading afterwards. The using statement disposes it again, so a
            // second call must do no harm.
            archive.Dispose();
            Assert.Null(archive.ReadEntry(payload));
            Assert.True(log.Has(LogKind.Error, "after the bundle was closed"));
        }
    }

    [Fact]
    public void Mutated_bundles_never_throw_out_of_the_reader()
    {
        var good = SampleBundles.Mixed().Build();
        // The fixed seed makes a failing mutation come back on the next run.
        var rng = new Random(1234);
        using var log = new LogCapture();
        var cases = new List<byte[]>();
        // About 150 cut points spread over the file. The minimum step of 1 keeps the loop moving
        // if the bundle is shorter than 150 bytes.
        for (var cut = 0; cut < good.Length; cut += Math.Max(1, good.Length / 150)) cases.Add(good[..cut]);
        for (var i = 0; i < 400; i++)
        {
            var m = (byte[])good.Clone();
            var flips = 1 + rng.Next(4);
            // Flips one random bit at a random position, one to four times per copy.
            for (var f = 0; f < flips; f++) m[rng.Next(m.Length)] ^= (byte)(1 << rng.Next(8));
            cases.Add(m);
        }
        foreach (var bytes in cases)
        {
            using var archive = BundleArchive.Open(bytes);
            // Refusing a damaged bundle is a valid outcome. A bundle that does open must also
            // survive having its entries read.
            if (archive == null) continue;
            // The results are ignored, since null is allowed for a damaged entry; an exception
            // here would fail the test.
            foreach (var entry in archive.entryNames) archive.ReadEntry(entry);
            foreach (var a in archive.manifest.assets) Assert.NotNull(a.name);
        }
        Assert.Equal(0, log.Count(LogKind.Exception));
    }

    internal static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        // The central directory is written when the archive is disposed, so this block must end
        // before the bytes are taken. The last argument keeps the stream open after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            foreach (var (name, data) in entries)
            {
                // Disposed at the end of each pass, because a ZIP archive being created allows one
                // open entry at a time.
                using var s = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    private static byte[] Deflated()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using var s = zip.CreateEntry("manifest.json", CompressionLevel.Optimal).Open();
            // The manifest itself is valid and the trailing spaces are legal in JSON, so
            // compression is the one thing left to reject.
            s.Write(Encoding.UTF8.GetBytes(new JsonObject { ["format"] = 1, ["assets"] = new JsonArray() }.ToJsonString() + new string(' ', 200)));
        }
        return ms.ToArray();
    }

    /// <summary>UTF-8 of <paramref name="text"/> with the first <paramref name="marker"/> replaced by a raw byte.</summary>
    private static byte[] WithByte(string text, char marker, byte value)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The marker must be an ASCII character that occurs in the text; if it is absent the index
        // is −1 and the assignment throws.
        bytes[Array.IndexOf(bytes, (byte)marker)] = value;
        return bytes;
    }

    /// <summary>
    /// Gives the offset of the first match, or −1 if there is none.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);
}

/*
 * Compares the engine's bundle reader with the framework's ZIP reader on the same in-memory
 * archive of 3,000 entries. Setup builds the bytes and opens one long-lived reader of each kind.
 * One pair of benchmarks opens, reads and disposes a new reader per call, the other reads from
 * those already open, which separates the cost of opening from that of reading.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Content.Build;
using Engine.Assets;
using Engine.Core;

namespace Benchmarks.Assets;

/// <summary>
/// Opening a bundle of many small entries and reading one of them (the Lua chunk case), against the framework's
/// ZIP reader over the same bytes.
/// </summary>
[MemoryDiagnoser]
public class BundleReadBenchmarks
{
    public const int Entries = 3_000;

    private byte[] _bundle = Array.Empty<byte>();
    private BundleArchive _open = null!;
    private ZipArchive _zip = null!;
    private string _entry = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.consoleEnabled = false;
        var w = new BundleWriter("lua/chunks.assetbundle");
        var payload = new byte[1024];
        // The fixed seed gives the same payload on every run, and random bytes hardly compress.
        new Random(1).NextBytes(payload);
        for (var i = 0; i < Entries; i++) w.AddBytes($"Assets/Luac/module{i}.bytes", payload);
        _bundle = w.Build();
        _open = BundleArchive.Open(_bundle)!;
        // The manifest maps the asset name to the entry name inside the archive, which both
        // readers need.
        _entry = _open.manifest.Find("Assets/Luac/module1500.bytes")!.payload!;
        _zip = new ZipArchive(new MemoryStream(_bundle), ZipArchiveMode.Read);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _open.Dispose();
        _zip.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int ZipArchiveOpenAndRead()
    {
        using var zip = new ZipArchive(new MemoryStream(_bundle), ZipArchiveMode.Read);
        return ReadZipEntry(zip);
    }

    [Benchmark]
    public int BundleOpenAndRead()
    {
        using var archive = BundleArchive.Open(_bundle)!;
        // The manifest lookup is part of this figure, whereas BundleReadFromOpen uses the name
        // resolved in Setup.
        return archive.ReadEntry(archive.manifest.Find("Assets/Luac/module1500.bytes")!.payload!)!.Length;
    }

    [Benchmark]
    public int ZipArchiveReadFromOpen() => ReadZipEntry(_zip);

    [Benchmark]
    public int BundleReadFromOpen() => _open.ReadEntry(_entry)!.Length;

    private int ReadZipEntry(ZipArchive zip)
    {
        using var s = zip.GetEntry(_entry)!.Open();
        // Exactly one payload long: once it is full, the next read asks for 0 bytes, returns 0 and
        // ends the loop.
        var buffer = new byte[1024];
        var total = 0;
        int n;
        while ((n = s.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total;
    }
}

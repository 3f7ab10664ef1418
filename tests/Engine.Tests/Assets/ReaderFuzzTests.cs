/*
 * Feeds damaged bytes to the image and audio readers and checks that they end without an
 * exception. One test mutates valid samples with a fixed seed; another uses small handmade images
 * that must be refused with one error line. Decoding there runs through Bounded, so a hang becomes
 * a failed test, and a last test confirms that valid images are still accepted.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Assets;

/// <summary>
/// Readers of outside bytes over a few thousand mutations of their sample files (fixed seeds): none may throw,
/// hang or crash; damaged input is refused with a log line. The long runs are in the benchmark tool.
/// </summary>
[Collection("Engine")]
public sealed class ReaderFuzzTests
{
    private const int Inputs = 3000;

    public static TheoryData<string> Readers => new() { "png", "jpeg", "wav" };

    /// <summary>
    /// Pairs a reader's valid samples with the call under test. A new reader needs its name in
    /// Readers and an arm here; a name without an arm throws.
    /// </summary>
    internal static (byte[][] Samples, Func<byte[], object?> Read) Target(string name) => name switch
    {
        "png" => ([FuzzSamples.Png(), FuzzSamples.Png(3, 40)], d => ImageCodec.Decode(d, "fuzz")),
        "jpeg" => ([FuzzSamples.Jpeg(), FuzzSamples.Jpeg(8, 8, 30)], d => ImageCodec.Decode(d, "fuzz")),
        "wav" => ([FuzzSamples.Wav()], d => AudioClip.FromEncoded("fuzz", d, ".wav")),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task Mutated_inputs_never_throw_or_hang(string reader)
    {
        var (samples, read) = Target(reader);
        var console = EngineLog.consoleEnabled;
        // Damaged input is expected to log, so the console is silenced and restored even if the
        // assertion fails.
        EngineLog.consoleEnabled = false;
        try
        {
            var findings = await Bounded(() => FuzzLoop.Run(samples, read, Inputs, seed: 23), $"{reader}: the fuzz loop did not finish (a decoder hangs)");
            // Turning findings into text makes a failure show the input's index and its problem.
            Assert.Empty(findings.Select(f => $"#{f.index}: {f.problem}"));
        }
        finally { EngineLog.consoleEnabled = console; }
    }

    /// <summary>Runs <paramref name="work"/> on a worker and fails when it has not ended within two minutes.</summary>
    internal static async Task<T> Bounded<T>(Func<T> work, string hang)
    {
        var run = Task.Run(work);
        // WhenAny yields whichever task ends first. A hung worker is not cancelled; it keeps
        // running while the test fails.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(2))) == run, hang);
        // The task has ended here, so this returns its result or rethrows the exception of the
        // work.
        return await run;
    }

    // ---- the smallest inputs of the faults found so far ----

    private static byte[] PngWith(uint w, uint h, params (string Type, uint Length, int Written)[] chunks)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, and colour type 6 below is RGBA.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(ms, "IHDR", 13, ihdr);
        foreach (var (type, length, written) in chunks) Chunk(ms, type, length, new byte[written]);
        return ms.ToArray();

        static void Chunk(MemoryStream ms, string type, uint length, byte[] body)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteUInt32BigEndian(head, length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            ms.Write(head);
            ms.Write(body);
            // The checksum field is filled with zeros, not computed.
            ms.Write(new byte[4]);
        }
    }

    /// <summary>
    /// Examples: 0x40000000 claims 1 GB with 8 bytes behind it, and 4096 * 4096 RGBA needs 64 MB
    /// while 100 bytes are supplied.
    /// </summary>
    public static TheoryData<string, byte[]> BadImages => new()
    {
        { "13-byte truncated JPEG", FuzzSamples.Jpeg()[..13] },
        { "PNG declaring a 1 GB chunk", PngWith(16, 16, ("IDAT", 0x40000000, 8)) },
        { "PNG larger than the texture limit", PngWith(5000, 16, ("IDAT", 8, 8), ("IEND", 0, 0)) },
        { "PNG whose data cannot hold its size", PngWith(4096, 4096, ("IDAT", 100, 100), ("IEND", 0, 0)) },
        { "BMP of 16x15925260", [.. "BM"u8, .. new byte[16], 16, 0, 0, 0, 0x0C, 0x01, 0xF3, 0x00, 1, 0, 32, 0, .. new byte[64]] },
        { "JPEG frame above the texture limit", JpegFrame(0xC0, 20000, 16) },
        { "JPEG scan before the frame", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02, 1, 2, 3, 0xFF, 0xD9] },
    };

    /// <summary>
    /// A one-component frame header followed by a short scan. Height comes before width, high byte
    /// first: 20000 is written as 0x4E, 0x20.
    /// </summary>
    private static byte[] JpegFrame(byte sof, int w, int h) =>
        [0xFF, 0xD8, 0xFF, sof, 0x00, 0x0B, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 1, 1, 0x11, 0, 0xFF, 0xDA, 0x00, 0x08, 1, 1, 0, 0, 0x3F, 0, 1, 2, 3, 0xFF, 0xD9];

    [Theory]
    [MemberData(nameof(BadImages))]
    public async Task Damaged_images_are_refused_before_decoding_with_one_log_line(string name, byte[] data)
    {
        var lines = new List<string>();
        // Decoding runs on a worker, so the list is locked, and LogCapture would miss these lines
        // because it filters by thread. The delegate is kept in a variable so that the same one
        // can be removed.
        LogHandler h = (m, _, k) => { if (k == LogKind.Error) lock (lines) lines.Add(m); };
        EngineLog.MessageReceived += h;
        try
        {
            Assert.Null(await Bounded(() => ImageCodec.Decode(data, "bad"), name + ": the decoder hangs"));
        }
        finally { EngineLog.MessageReceived -= h; }
        Assert.Single(lines, l => l.StartsWith("bad: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Sound_images_still_decode()
    {
        var png = ImageCodec.Decode(FuzzSamples.Png(), "png");
        var jpeg = ImageCodec.Decode(FuzzSamples.Jpeg(), "jpeg");
        Assert.Equal((24, 16, false), (png!.Value.width, png.Value.height, png.Value.isJpeg));
        Assert.Equal((24, 16, true), (jpeg!.Value.width, jpeg.Value.height, jpeg.Value.isJpeg));
    }
}

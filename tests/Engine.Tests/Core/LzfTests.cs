/*
 * Checks the Lzf wrapper on round trips, on output buffers that are too small and on damaged
 * streams. Payloads and CorruptStreams feed the two theories, and the name in each row serves as
 * the assertion message. The tests carry LzfFact or LzfTheory, so they are skipped when the native
 * library is missing. Lzf.lastError holds the outcome of the latest call, so it is read straight
 * after the call it belongs to.
 */
using System.Text;
using Engine.Core;

namespace Engine.Tests.Core;

public class LzfTests
{
    public static TheoryData<string, byte[]> Payloads()
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new byte[50_000];
        new Random(7).NextBytes(random);
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("bundle line,123456789,abcdef\n", 2000)));
        return new TheoryData<string, byte[]>
        {
            { "one byte", [42] },
            { "short text", Encoding.UTF8.GetBytes("hello hello hello") },
            { "repetitive text", text },
            { "incompressible", random },
            // Zeros compress at the format's largest ratio: the output size read from the stream must still be exact.
            { "megabyte of zeros", new byte[1 << 20] },
        };
    }

    [LzfTheory]
    [MemberData(nameof(Payloads))]
    public void Round_trip_through_growing_decompression(string name, byte[] data)
    {
        var packed = Lzf.Compress(data);
        // Compress must return a result even for the random payload, which does not shrink.
        Assert.NotNull(packed);
        var unpacked = Lzf.DecompressGrowing(packed);
        Assert.True(data.AsSpan().SequenceEqual(unpacked), name);
    }

    /// <summary>
    /// Empty input must give an empty array in both directions, not the null that signals failure.
    /// </summary>
    [LzfFact]
    public void Empty_input_round_trips_to_empty()
    {
        Assert.Empty(Lzf.Compress(ReadOnlySpan<byte>.Empty)!);
        Assert.Empty(Lzf.DecompressGrowing(ReadOnlySpan<byte>.Empty)!);
    }

    [LzfFact]
    public void Too_small_buffers_report_the_reason()
    {
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("abcdefgh", 500)));
        var packed = Lzf.Compress(data)!;

        // One byte short of the 4000 needed is enough to fail: the result is 0 and the reason is
        // in lastError.
        Assert.Equal(0, Lzf.Decompress(packed, new byte[data.Length - 1]));
        Assert.Equal(LzfError.OutputTooSmall, Lzf.lastError);

        var exact = new byte[data.Length];
        Assert.Equal(data.Length, Lzf.Decompress(packed, exact));
        // A successful call must also reset lastError, which still held OutputTooSmall from the
        // call before.
        Assert.Equal(LzfError.None, Lzf.lastError);
        Assert.Equal(data, exact);

        Assert.Equal(0, Lzf.Compress(data, new byte[4]));
        Assert.Equal(LzfError.OutputTooSmall, Lzf.lastError);
    }

    public static TheoryData<string, byte[]> CorruptStreams()
    {
        var packed = Lzf.IsAvailable
            ? Lzf.Compress(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("some text to pack ", 200))))!
            : [0];
        var garbage = new byte[4096];
        new Random(3).NextBytes(garbage);
        return new TheoryData<string, byte[]>
        {
            // A long back reference before any output: too big at first, then refers before the start.
            { "reference before start", [0xE0, 0xFF, 0x00] },
            { "truncated stream", packed[..^5] },
            { "literal run past the end", [0x1F, 1, 2, 3] },
            { "reference without its offset byte", [0x00, 0x41, 0x20] },
            { "long reference without its length byte", [0x00, 0x41, 0xE0] },
            { "random bytes", garbage },
        };
    }

    [LzfTheory]
    [MemberData(nameof(CorruptStreams))]
    public void Corrupt_input_gives_null_and_an_error(string name, byte[] data)
    {
        EngineLog.consoleEnabled = false;
        var errors = 0;
        // Counts only Error entries that mention LZF, so unrelated log output cannot satisfy the
        // check.
        LogHandler onLog = (c, _, k) => { if (k == LogKind.Error && c.Contains("LZF")) Interlocked.Increment(ref errors); };
        EngineLog.MessageReceived += onLog;
        try
        {
            Assert.Null(Lzf.DecompressGrowing(data));
            Assert.Equal(LzfError.Corrupt, Lzf.lastError);
            Assert.True(errors >= 1, name);
        }
        finally
        {
            // MessageReceived is static, so a handler left attached would go on counting during
            // later tests.
            EngineLog.MessageReceived -= onLog;
        }
    }
}

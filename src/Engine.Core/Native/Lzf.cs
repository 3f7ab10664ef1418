using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>
/// LZF compression through the system library <c>liblzf.so.1</c>. The library functions return 0 on
/// failure and set errno: E2BIG when the output buffer is too small, EINVAL when the input is corrupt.
/// </summary>
public static partial class Lzf
{
    private const string LibraryName = "liblzf.so.1";
    private const int E2BIG = 7;
    private const int EINVAL = 22;

    private static readonly Lazy<bool> Available = new(() =>
    {
        if (NativeLibrary.TryLoad(LibraryName, out var handle))
        {
            NativeLibrary.Free(handle);
            return true;
        }
        return false;
    });

    private static int _missingLogged;

    /// <summary>False when <c>liblzf.so.1</c> cannot be loaded; every call then fails with one error log.</summary>
    public static bool IsAvailable => Available.Value;

    /// <summary>The reason of the last failed call on this thread.</summary>
    [ThreadStatic] private static LzfError _lastError;

    public static LzfError lastError => _lastError;

    /// <summary>Decompresses <paramref name="src"/> into <paramref name="dst"/>; returns the length written, 0 on failure.</summary>
    public static int Decompress(ReadOnlySpan<byte> src, Span<byte> dst) => Run(src, dst, compress: false);

    /// <summary>Compresses <paramref name="src"/> into <paramref name="dst"/>; returns the length written, 0 when it does not fit.</summary>
    public static int Compress(ReadOnlySpan<byte> src, Span<byte> dst) => Run(src, dst, compress: true);

    private static int Run(ReadOnlySpan<byte> src, Span<byte> dst, bool compress)
    {
        _lastError = LzfError.None;
        if (src.IsEmpty) return 0;
        if (!CheckAvailable()) return 0;
        uint n;
        unsafe
        {
            fixed (byte* ip = src)
            fixed (byte* op = dst)
                n = compress
                    ? lzf_compress(ip, (uint)src.Length, op, (uint)dst.Length)
                    : lzf_decompress(ip, (uint)src.Length, op, (uint)dst.Length);
        }
        // lzf_compress fails only for lack of room; lzf_decompress says why through errno.
        if (n == 0) _lastError = compress ? LzfError.OutputTooSmall : ErrorFromErrno(Marshal.GetLastPInvokeError());
        return (int)n;
    }

    /// <summary>Compresses a whole buffer into one raw LZF stream; null when the library is missing.</summary>
    public static byte[]? Compress(ReadOnlySpan<byte> src)
    {
        if (src.IsEmpty) return [];
        // Worst case of incompressible data: one control byte per 32 literals, plus one.
        var dst = new byte[src.Length + src.Length / 32 + 16];
        var n = Compress(src, dst);
        if (n == 0)
        {
            if (_lastError != LzfError.LibraryMissing) EngineLog.Error($"LZF compression of {src.Length} bytes failed");
            return null;
        }
        return dst.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// Decompresses a stream of unknown output size into an array of exactly that size: the size is read from
    /// the stream's control bytes first, so the output is written once and never copied. Corrupt input gives
    /// null and one error log.
    /// </summary>
    public static byte[]? DecompressGrowing(ReadOnlySpan<byte> src)
    {
        if (src.IsEmpty) return [];
        if (!CheckAvailable()) return null;
        var size = DecodedLength(src);
        if (size > 0)
        {
            var dst = new byte[size];
            if (Decompress(src, dst) == size) return dst;
        }
        _lastError = LzfError.Corrupt;
        EngineLog.Error($"LZF data of {src.Length} bytes is corrupt");
        return null;
    }

    /// <summary>
    /// The output length a stream's control bytes describe: a control byte below 32 is followed by that many
    /// plus one literals; any other is a back reference of (its top three bits, plus a length byte when they are
    /// all set) plus two bytes, with one offset byte. -1 when the stream ends inside a run or a reference, or
    /// the output would not fit an array.
    /// </summary>
    internal static long DecodedLength(ReadOnlySpan<byte> src)
    {
        long size = 0;
        var i = 0;
        while (i < src.Length)
        {
            int ctrl = src[i++];
            if (ctrl < 32)
            {
                i += ctrl + 1;
                if (i > src.Length) return -1;
                size += ctrl + 1;
            }
            else
            {
                var len = ctrl >> 5;
                if (len == 7)
                {
                    if (i >= src.Length) return -1;
                    len += src[i++];
                }
                if (i >= src.Length) return -1;
                i++;
                size += len + 2;
            }
            if (size > Array.MaxLength) return -1;
        }
        return size;
    }

    private static bool CheckAvailable()
    {
        if (IsAvailable) return true;
        _lastError = LzfError.LibraryMissing;
        if (Interlocked.Exchange(ref _missingLogged, 1) == 0)
            EngineLog.Error($"{LibraryName} is missing: install the liblzf1 package");
        return false;
    }

    private static LzfError ErrorFromErrno(int errno) => errno switch
    {
        E2BIG => LzfError.OutputTooSmall,
        EINVAL => LzfError.Corrupt,
        _ => LzfError.Corrupt,
    };

    [LibraryImport(LibraryName, SetLastError = true)]
    private static unsafe partial uint lzf_compress(byte* inData, uint inLen, byte* outData, uint outLen);

    [LibraryImport(LibraryName, SetLastError = true)]
    private static unsafe partial uint lzf_decompress(byte* inData, uint inLen, byte* outData, uint outLen);
}

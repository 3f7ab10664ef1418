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

    /// <summary>
    /// The largest expansion an LZF stream can encode: a three-byte back reference copies at most 264 bytes.
    /// Growing decompression stops there, since a bigger buffer can never help.
    /// </summary>
    private const int MaxExpansion = 88;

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
    /// Decompresses a stream of unknown output size: starts with a buffer twice the input and doubles it
    /// while the library reports the output is too small. Corrupt input gives null and one error log.
    /// </summary>
    public static byte[]? DecompressGrowing(ReadOnlySpan<byte> src)
    {
        if (src.IsEmpty) return [];
        var limit = (long)src.Length * MaxExpansion + 16;
        long size = Math.Max(2L * src.Length, 16);
        while (true)
        {
            if (size > Array.MaxLength) size = Array.MaxLength;
            var dst = new byte[size];
            var n = Decompress(src, dst);
            if (n > 0) return n == dst.Length ? dst : dst.AsSpan(0, n).ToArray();
            if (_lastError == LzfError.LibraryMissing) return null;
            if (_lastError != LzfError.OutputTooSmall || size >= limit || size >= Array.MaxLength)
            {
                _lastError = LzfError.Corrupt;
                EngineLog.Error($"LZF data of {src.Length} bytes is corrupt");
                return null;
            }
            size *= 2;
        }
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

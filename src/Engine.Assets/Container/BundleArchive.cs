/*
 * Opens a bundle and hands out its entries by name. Both public openers go through the private
 * Open, which turns the central directory into a table of offsets, sizes and checksums, and then
 * through Finish, which reads the manifest with ReadEntry and closes the archive if that fails.
 * ReadAt hides whether the bytes come from an array or a file. After opening, only the closed flag
 * changes, so readers share the table without a lock.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Engine.Core;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>
/// The container of a bundle file: a ZIP archive of stored entries. Opening reads only the central directory
/// and the manifest; entries are read on demand by offset, from memory or from the open file, and checked
/// against their CRC. Safe to read from several threads at once. Every fault is logged and reported as null.
/// </summary>
public sealed class BundleArchive : IDisposable
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const uint CentralHeaderSignature = 0x02014b50;
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const int EndOfDirectorySize = 22;
    private const int CentralHeaderSize = 46;
    private const int LocalHeaderSize = 30;
    public const string ManifestEntry = "manifest.json";

    /// <summary>
    /// One of _memory and _file is set and the other is null; ReadAt uses the array whenever there
    /// is one.
    /// </summary>
    private readonly byte[]? _memory;
    private readonly SafeFileHandle? _file;
    private readonly long _length;
    private readonly Dictionary<string, EntryInfo> _entries;
    private readonly string[] _entryNames;
    /// <summary>
    /// Volatile so that a Dispose on one thread is seen by readers on others. A read already past
    /// the check may still find the file handle closed, which ReadEntry catches.
    /// </summary>
    private volatile bool _closed;

    private BundleArchive(string label, byte[]? memory, SafeFileHandle? file, long length,
        Dictionary<string, EntryInfo> entries, string[] entryNames)
    {
        this.label = label;
        _memory = memory;
        _file = file;
        _length = length;
        _entries = entries;
        _entryNames = entryNames;
        // Null only until Finish assigns it. ReadEntry does not use the manifest, so Finish can
        // call it on the half-built archive.
        manifest = null!;
    }

    /// <summary>Where the archive came from (a path or "memory"), used in log lines.</summary>
    public string label { get; }

    public BundleManifest manifest { get; private set; }

    /// <summary>Entry names in directory order.</summary>
    public IReadOnlyList<string> entryNames => _entryNames;

    public bool isClosed => _closed;

    public bool HasEntry(string entryName) => _entries.ContainsKey(entryName);

    /// <summary>Opens an archive held in memory. The array is used in place and must not change afterwards.</summary>
    public static BundleArchive? Open(byte[]? bytes, string label = "memory")
    {
        if (bytes == null)
        {
            EngineLog.Error($"bundle {label}: no data");
            return null;
        }
        return Finish(Open(label, bytes, null, bytes.Length));
    }

    /// <summary>Opens an archive file; the file stays open until <see cref="Dispose"/>.</summary>
    public static BundleArchive? OpenFile(string path)
    {
        SafeFileHandle handle;
        long length;
        try
        {
            // Sharing for delete lets the file be deleted while it is open here, as
            // BundleCache.Remove does with stored files.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            length = RandomAccess.GetLength(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"bundle {path}: cannot open file ({e.Message})");
            return null;
        }
        var archive = Open(path, null, handle, length);
        // A failed Open leaves the handle with its caller, so it is closed here. Once an archive
        // exists it owns the handle, and Finish closes it through Dispose.
        if (archive == null) handle.Dispose();
        return Finish(archive);
    }

    private static BundleArchive? Finish(BundleArchive? archive)
    {
        if (archive == null) return null;
        var manifestBytes = archive.ReadEntry(ManifestEntry);
        if (manifestBytes == null)
        {
            if (!archive.HasEntry(ManifestEntry)) EngineLog.Error($"bundle {archive.label}: no {ManifestEntry}");
            archive.Dispose();
            return null;
        }
        var m = BundleManifest.Parse(manifestBytes, archive.label);
        if (m == null)
        {
            archive.Dispose();
            return null;
        }
        archive.manifest = m;
        return archive;
    }

    /// <summary>
    /// Validates the directory without reading entry data. Each failure logs its reason through
    /// Fail and returns null, so one bad record rejects the whole archive.
    /// </summary>
    private static BundleArchive? Open(string label, byte[]? memory, SafeFileHandle? file, long length)
    {
        void Fail(string why) => EngineLog.Error($"bundle {label}: not a valid bundle archive ({why})");

        try
        {
            if (length < EndOfDirectorySize) { Fail("too short"); return null; }
            // The end record sits at the very end unless the archive carries a comment (at most 64 KiB).
            var tailLength = (int)Math.Min(length, EndOfDirectorySize + ushort.MaxValue);
            var tail = new byte[tailLength];
            if (!ReadAt(memory, file, length - tailLength, tail)) { Fail("read failed"); return null; }
            var eocd = -1;
            // Searches backwards, and accepts a signature only if its comment ends exactly at the
            // end of the tail, because the same four bytes may also occur inside a comment. With a
            // 100-byte tail and a 10-byte comment the search starts at 78 and stops at 68, as 68 +
            // 22 + 10 = 100.
            for (var i = tailLength - EndOfDirectorySize; i >= 0; i--)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) != EndOfDirectorySignature) continue;
                var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(i + 20));
                if (i + EndOfDirectorySize + commentLength == tailLength) { eocd = i; break; }
            }
            if (eocd < 0) { Fail("no end of central directory"); return null; }
            var end = tail.AsSpan(eocd);
            var disk = BinaryPrimitives.ReadUInt16LittleEndian(end[4..]);
            var directoryDisk = BinaryPrimitives.ReadUInt16LittleEndian(end[6..]);
            var countOnDisk = BinaryPrimitives.ReadUInt16LittleEndian(end[8..]);
            var count = BinaryPrimitives.ReadUInt16LittleEndian(end[10..]);
            var directorySize = BinaryPrimitives.ReadUInt32LittleEndian(end[12..]);
            var directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(end[16..]);
            if (disk != 0 || directoryDisk != 0 || countOnDisk != count) { Fail("multi-part archive"); return null; }
            // In a zip64 archive these maximum values mean that the real number is stored
            // elsewhere, so they cannot be used as counts or offsets.
            if (count == ushort.MaxValue || directorySize == uint.MaxValue || directoryOffset == uint.MaxValue)
            { Fail("zip64 archives are not supported"); return null; }
            // Turns the position within the tail into one within the archive: for length 100000
            // without a comment, 100000 - 65557 + 65535 = 99978, which is 22 bytes before the end.
            var endOffset = length - tailLength + eocd;
            // The cast makes the sum 64-bit; two uint values could wrap round and pass. The check
            // also bounds the directory buffer allocated below by the archive's length.
            if ((long)directoryOffset + directorySize > endOffset) { Fail("central directory out of range"); return null; }
            // Rejects an impossible count before the tables are sized by it: 3 records need at
            // least 138 bytes, so a 100-byte directory fails.
            if ((long)count * CentralHeaderSize > directorySize) { Fail("central directory too small"); return null; }

            var directory = new byte[directorySize];
            if (!ReadAt(memory, file, directoryOffset, directory)) { Fail("read failed"); return null; }
            var entries = new Dictionary<string, EntryInfo>(count, StringComparer.Ordinal);
            var names = new string[count];
            var p = 0;
            for (var i = 0; i < count; i++)
            {
                if (p + CentralHeaderSize > directory.Length) { Fail("truncated central directory"); return null; }
                var h = directory.AsSpan(p);
                if (BinaryPrimitives.ReadUInt32LittleEndian(h) != CentralHeaderSignature) { Fail("bad central directory entry"); return null; }
                var flags = BinaryPrimitives.ReadUInt16LittleEndian(h[8..]);
                var method = BinaryPrimitives.ReadUInt16LittleEndian(h[10..]);
                var crc = BinaryPrimitives.ReadUInt32LittleEndian(h[16..]);
                var compressed = BinaryPrimitives.ReadUInt32LittleEndian(h[20..]);
                var size = BinaryPrimitives.ReadUInt32LittleEndian(h[24..]);
                var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(h[28..]);
                var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(h[30..]);
                var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(h[32..]);
                var localOffset = BinaryPrimitives.ReadUInt32LittleEndian(h[42..]);
                // The three variable parts follow the fixed header, name first, so this sum is
                // also the step to the next record.
                var recordLength = CentralHeaderSize + nameLength + extraLength + commentLength;
                if (p + recordLength > directory.Length) { Fail("truncated central directory"); return null; }
                var name = Encoding.UTF8.GetString(directory, p + CentralHeaderSize, nameLength);
                p += recordLength;
                if ((flags & 1) != 0) { Fail($"entry '{name}' is encrypted"); return null; }
                // Only stored entries pass, so Size is both the number of bytes to read and the
                // length of the result, and ReadEntry needs no decompression.
                if (method != 0 || compressed != size) { Fail($"entry '{name}' is compressed; bundles store entries"); return null; }
                // A lower bound only, since the local header's name and extra lengths are not
                // known yet. ReadEntry checks the range again once it has read them.
                if ((long)localOffset + LocalHeaderSize + size > directoryOffset) { Fail($"entry '{name}' out of range"); return null; }
                if (!entries.TryAdd(name, new EntryInfo(localOffset, size, crc))) { Fail($"duplicate entry '{name}'"); return null; }
                names[i] = name;
            }
            return new BundleArchive(label, memory, file, length, entries, names);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or ArgumentException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return null;
        }
    }

    /// <summary>Reads one entry, or logs why it cannot and returns null (missing, damaged, closed).</summary>
    public byte[]? ReadEntry(string entryName)
    {
        // An archive in memory has no handle that would fail after Dispose, so this flag is what
        // stops its reads.
        if (_closed)
        {
            EngineLog.Error($"bundle {label}: read of '{entryName}' after the bundle was closed");
            return null;
        }
        if (!_entries.TryGetValue(entryName, out var e))
        {
            EngineLog.Error($"bundle {label}: missing entry '{entryName}'");
            return null;
        }
        try
        {
            var header = new byte[LocalHeaderSize];
            if (!ReadAt(_memory, _file, e.Offset, header)
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
            {
                EngineLog.Error($"bundle {label}: entry '{entryName}' has a damaged header");
                return null;
            }
            // These lengths come from the local header because its extra field may differ from the
            // one in the central directory. An entry at offset 100 with a 13-byte name and no
            // extra field has its data at 100 + 30 + 13 = 143.
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(26));
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(28));
            var dataOffset = e.Offset + LocalHeaderSize + nameLength + extraLength;
            // Tested before the buffer is allocated, so a size running past the end costs no
            // memory.
            if (dataOffset + e.Size > _length)
            {
                EngineLog.Error($"bundle {label}: entry '{entryName}' is truncated");
                return null;
            }
            var data = new byte[e.Size];
            if (!ReadAt(_memory, _file, dataOffset, data))
            {
                EngineLog.Error($"bundle {label}: entry '{entryName}' is truncated");
                return null;
            }
            // The checksum is computed on each read, as nothing is cached; each successful call
            // returns a new array that the caller may change.
            if (Crc32.HashToUInt32(data) != e.Crc)
            {
                EngineLog.Error($"bundle {label}: entry '{entryName}' is damaged (checksum mismatch)");
                return null;
            }
            return data;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            EngineLog.Error($"bundle {label}: cannot read entry '{entryName}' ({ex.Message})");
            return null;
        }
    }

    /// <summary>Closes the file (if any). Later reads log and return null.</summary>
    public void Dispose()
    {
        // The flag is set before the handle is closed, so a read that starts later reports a
        // closed bundle and not a file error.
        _closed = true;
        _file?.Dispose();
    }

    /// <summary>
    /// Fills the whole buffer or returns false; an empty buffer succeeds at the end of the data
    /// too.
    /// </summary>
    private static bool ReadAt(byte[]? memory, SafeFileHandle? file, long offset, byte[] into)
    {
        if (memory != null)
        {
            // The sum is 64-bit, and passing this test also proves that the offset fits the int
            // cast below.
            if (offset < 0 || offset + into.Length > memory.Length) return false;
            Buffer.BlockCopy(memory, (int)offset, into, 0, into.Length);
            return true;
        }
        var done = 0;
        while (done < into.Length)
        {
            // One read may return fewer bytes than asked: if 60 of 100 arrive, the next pass asks
            // for 40 at offset + 60. Zero means the end of the file. The position is passed in
            // each call, so threads share no file cursor.
            var n = RandomAccess.Read(file!, into.AsSpan(done), offset + done);
            if (n <= 0) return false;
            done += n;
        }
        return true;
    }

    /// <summary>
    /// Offset points to the local header, not the data. Being long, it keeps ReadEntry's sums in 64
    /// bits.
    /// </summary>
    private readonly record struct EntryInfo(long Offset, uint Size, uint Crc);
}

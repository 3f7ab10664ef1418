/*
 * Builds a ZIP archive in memory in two phases. Each Add appends a local header, the name and the
 * data to one stream, and records the name bytes, checksum, size and start offset. Finish then
 * walks those records in the same order to write the central directory, followed by the end record
 * that locates it. Call Finish once, after the last Add, because it appends to that same stream.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Content.Build;

/// <summary>
/// Writes a ZIP archive whose entries are all stored (no compression), with the fixed timestamp
/// 1980-01-01 00:00, no extra fields, no comments and fixed attribute fields, so the same entries give the
/// same bytes on every machine and runtime.
/// </summary>
internal sealed class StoredZipWriter
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const uint CentralHeaderSignature = 0x02014b50;
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const ushort VersionNeeded = 10;   // 1.0: stored entries only
    private const ushort VersionMadeBy = 20;   // 2.0, host system 0: the same on every platform
    private const ushort DosTime = 0;          // 00:00:00
    /// <summary>
    /// The fields are years since 1980, month and day, so the value is 0 + 32 + 1 = 33.
    /// </summary>
    private const ushort DosDate = (0 << 9) | (1 << 5) | 1; // 1980-01-01

    private readonly MemoryStream _out = new();
    private readonly List<(byte[] Name, uint Crc, uint Size, uint Offset)> _entries = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public void Add(string name, ReadOnlySpan<byte> data)
    {
        // Printable ASCII means one byte per character, so name.Length can stand for the byte
        // count in the size check below, and the flags field can stay 0.
        if (string.IsNullOrEmpty(name) || name.Length > ushort.MaxValue || name.Any(c => c < 0x20 || c > 0x7e))
            throw new ArgumentException($"zip entry name must be printable ASCII: '{name}'", nameof(name));
        if (!_names.Add(name)) throw new ArgumentException($"duplicate zip entry '{name}'", nameof(name));
        // The end record holds the entry count in 16 bits, so 65535 entries is the limit.
        if (_entries.Count == ushort.MaxValue) throw new InvalidOperationException("too many zip entries");
        // The 30 is the fixed local header size; the L makes the sum 64-bit, so it cannot wrap
        // before the comparison.
        if (_out.Length + 30L + name.Length + data.Length > uint.MaxValue)
            throw new InvalidOperationException("archive larger than 4 GiB");

        var nameBytes = Encoding.ASCII.GetBytes(name);
        var crc = Crc32.HashToUInt32(data);
        // Must be taken before the header is written, since the directory points at the header's
        // first byte. A first entry with a 13-byte name and 100 data bytes puts the second at 30 +
        // 13 + 100 = 143.
        var offset = (uint)_out.Length;
        Span<byte> h = stackalloc byte[30];
        BinaryPrimitives.WriteUInt32LittleEndian(h, LocalHeaderSignature);
        BinaryPrimitives.WriteUInt16LittleEndian(h[4..], VersionNeeded);
        BinaryPrimitives.WriteUInt16LittleEndian(h[6..], 0);          // flags
        BinaryPrimitives.WriteUInt16LittleEndian(h[8..], 0);          // method: stored
        BinaryPrimitives.WriteUInt16LittleEndian(h[10..], DosTime);
        BinaryPrimitives.WriteUInt16LittleEndian(h[12..], DosDate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[14..], crc);
        BinaryPrimitives.WriteUInt32LittleEndian(h[18..], (uint)data.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(h[22..], (uint)data.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(h[26..], (ushort)nameBytes.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(h[28..], 0);         // extra length
        _out.Write(h);
        _out.Write(nameBytes);
        _out.Write(data);
        _entries.Add((nameBytes, crc, (uint)data.Length, offset));
    }

    public byte[] Finish()
    {
        var directoryOffset = _out.Length;
        Span<byte> h = stackalloc byte[46];
        foreach (var e in _entries)
        {
            // Bytes 8 to 11 (flags and method) and 30 to 41 are not written below and rely on this
            // for their zeros.
            h.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(h, CentralHeaderSignature);
            BinaryPrimitives.WriteUInt16LittleEndian(h[4..], VersionMadeBy);
            BinaryPrimitives.WriteUInt16LittleEndian(h[6..], VersionNeeded);
            BinaryPrimitives.WriteUInt16LittleEndian(h[12..], DosTime);
            BinaryPrimitives.WriteUInt16LittleEndian(h[14..], DosDate);
            BinaryPrimitives.WriteUInt32LittleEndian(h[16..], e.Crc);
            BinaryPrimitives.WriteUInt32LittleEndian(h[20..], e.Size);
            BinaryPrimitives.WriteUInt32LittleEndian(h[24..], e.Size);
            BinaryPrimitives.WriteUInt16LittleEndian(h[28..], (ushort)e.Name.Length);
            // extra, comment, disk number, internal and external attributes stay 0
            BinaryPrimitives.WriteUInt32LittleEndian(h[42..], e.Offset);
            _out.Write(h);
            _out.Write(e.Name);
        }
        var directorySize = _out.Length - directoryOffset;
        // Checked once the directory is written, so its offset and size both fit the 32-bit fields
        // of the end record.
        if (_out.Length > uint.MaxValue) throw new InvalidOperationException("archive larger than 4 GiB");
        Span<byte> end = stackalloc byte[22];
        end.Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(end, EndOfDirectorySignature);
        // Entries on this disk, then entries in total: equal because the archive is a single
        // piece. The limit in Add keeps the cast exact.
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], (ushort)_entries.Count);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], (ushort)_entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], (uint)directorySize);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], (uint)directoryOffset);
        _out.Write(end);
        return _out.ToArray();
    }
}

using System.Text;
using Engine.Core;

namespace Content.Build;

/// <summary>
/// The protocol-definition table carried by the proto bundle: little-endian <c>int32 count</c>, then per entry
/// the name as a 7-bit-length-prefixed UTF-8 string, <c>int32</c> byte length and the ASCII text.
/// </summary>
public static class ProtoTexts
{
    /// <summary>Writes the entries in ordinal name order. Text must be ASCII (a reader turns other bytes into '?').</summary>
    public static byte[] Write(IReadOnlyDictionary<string, string> texts)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(texts.Count);
            foreach (var (name, text) in texts.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (!Ascii.IsValid(text)) throw new ArgumentException($"proto text '{name}' is not ASCII");
                w.Write(name);
                var bytes = Encoding.ASCII.GetBytes(text);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Reads a table; a later entry replaces an earlier one of the same name. Damaged input gives null and one error line.</summary>
    public static Dictionary<string, string>? Parse(byte[] bytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, true));
            var count = r.ReadInt32();
            if (count < 0) throw new InvalidDataException($"negative entry count {count}");
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var name = r.ReadString();
                var length = r.ReadInt32();
                if (length < 0 || length > bytes.Length) throw new InvalidDataException($"entry '{name}' has length {length}");
                var text = r.ReadBytes(length);
                if (text.Length != length) throw new EndOfStreamException($"entry '{name}' is cut short");
                var chars = new char[length];
                for (var k = 0; k < length; k++) chars[k] = text[k] < 128 ? (char)text[k] : '?';
                result[name] = new string(chars);
            }
            return result;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException or IOException)
        {
            EngineLog.Error($"proto table unreadable: {e.Message}");
            return null;
        }
    }
}

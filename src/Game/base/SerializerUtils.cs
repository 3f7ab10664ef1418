/*
 * Writes and reads plain vector and colour fields, and whole objects as blobs. The byte array and
 * file entry points share WriteBlob and ReadBlob, which throw on any problem; the entry points
 * catch that, log it and answer null or nothing. Both directions go through the binder, so
 * replacing it changes which types can be saved as well as loaded.
 */
using System.Text;
using System.Text.Json;
using Engine.Mathematics;
using GameEngine.SceneNS;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.Utils;

/// <summary>
/// Little-endian vector and colour fields over binary readers and writers, and object blobs. A blob is
/// self-delimiting: an int32 length, then that many bytes of UTF-8 JSON {"type": full name, "data": value};
/// bytes after it are ignored. Type names are resolved only in the game's own code, through <see cref="UBinder"/>.
/// </summary>
public static class SerializerUtils
{
    /// <summary>The binder that resolves blob type names (the game's own types unless replaced).</summary>
    public static UBinder binder { get; set; } = new();

    /// <summary>
    /// Without IncludeFields the serializer would skip public fields and handle only properties.
    /// Writing and reading must use the same options.
    /// </summary>
    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

    public static void WriteVector2Int(BinaryWriter bw, Vector2Int value) => bw.Write(value);

    public static Vector2Int ReadVector2Int(BinaryReader br) => br.ReadVector2Int();

    public static void WriteVector2(BinaryWriter bw, Vector2 value)
    {
        bw.Write(value.x);
        bw.Write(value.y);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so x is read before y, in the order WriteVector2
    /// wrote them.
    /// </summary>
    public static Vector2 ReadVector2(BinaryReader br) => new(br.ReadSingle(), br.ReadSingle());

    public static void WriteVector3(BinaryWriter bw, Vector3 value) => bw.Write(value);

    public static Vector3 ReadVector3(BinaryReader br) => br.ReadVector3();

    public static void WriteVector4(BinaryWriter bw, Vector4 value) => bw.Write(value);

    public static Vector4 ReadVector4(BinaryReader br) => br.ReadVector4();

    /// <summary>
    /// The order r, g, b, a is the stored format and must stay in step with ReadColor.
    /// </summary>
    public static void WriteColor(BinaryWriter bw, Color value)
    {
        bw.Write(value.r);
        bw.Write(value.g);
        bw.Write(value.b);
        bw.Write(value.a);
    }

    public static Color ReadColor(BinaryReader br) => new(br.ReadSingle(), br.ReadSingle(), br.ReadSingle(), br.ReadSingle());

    /// <summary>The blob in the stream's whole buffer (zero bytes after the data), or null.</summary>
    public static byte[]? BinarySerialize(object? obj)
    {
        if (obj == null)
        {
            BaseLogger.Error("空对象不可进行序列化");
            return null;
        }
        try
        {
            var ms = new MemoryStream();
            WriteBlob(ms, obj);
            BaseLogger.Info("序列化对象成功");
            // GetBuffer returns the stream's whole capacity, so the array is usually longer than
            // the blob; the length prefix lets ReadBlob ignore the rest.
            return ms.GetBuffer();
        }
        catch (Exception e)
        {
            BaseLogger.Error("-binarySerialize() 序列化失败:{0}", e.Message);
            return null;
        }
    }

    /// <summary>
    /// Null is treated as an empty array, which fails on reading the length and so is logged and
    /// answered with null.
    /// </summary>
    public static object? BinaryDerialize(byte[]? bytes)
    {
        try
        {
            return ReadBlob(new MemoryStream(bytes ?? []));
        }
        catch (Exception e)
        {
            BaseLogger.Error("-binaryDeserialize() 基于二进制反序列化失败:{0}", e.Message);
            return null;
        }
    }

    public static void SaveFile(object? obj, string savePath)
    {
        if (obj == null)
        {
            BaseLogger.Error("空对象不可进行序列化，指定的保存路径为：{0}", savePath);
            return;
        }
        try
        {
            // The blob is built in memory first, so an object that cannot be serialized leaves an
            // existing file untouched.
            var ms = new MemoryStream();
            WriteBlob(ms, obj);
            // ToArray trims to the written length, unlike GetBuffer. A false result becomes an
            // exception so that it is logged by the same catch.
            if (!FileUtils.CreateBinFile(savePath, ms.ToArray())) throw new IOException("the file could not be written");
            BaseLogger.Info("保存对象成功，保存路径：{0}", savePath);
        }
        catch (Exception e)
        {
            BaseLogger.Error("序列化对象失败，指定的保存路径为：{0}；错误信息：{1}", savePath, e.Message);
        }
    }

    public static object? LoadFile(string path)
    {
        // A missing file gives null without an error in the log.
        if (!FileUtils.IsFileExists(path)) return null;
        try
        {
            // Sharing for read and write lets the file be opened while another handle has it open
            // for writing.
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return ReadBlob(fs);
        }
        catch (Exception e)
        {
            BaseLogger.Error("读取失败，指定的路径为：{0}；错误信息：{1}", path, e.Message);
            return null;
        }
    }

    private static void WriteBlob(Stream stream, object obj)
    {
        var type = obj.GetType();
        // The name must resolve back to this very type, so an object that ReadBlob could not
        // restore is rejected when saving and not later when loading.
        if (binder.BindToType(null, type.FullName ?? "") != type)
            throw new NotSupportedException($"type {type.FullName} is not one of the game's own types");
        // The value is serialized by its runtime type into a JSON element, so the envelope can
        // carry any accepted type.
        var json = JsonSerializer.SerializeToUtf8Bytes(new Envelope { type = type.FullName!, data = JsonSerializer.SerializeToElement(obj, type, s_Json) });
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        // Counts the JSON bytes only: 100 bytes of JSON make a blob of 104.
        w.Write(json.Length);
        w.Write(json);
    }

    private static object? ReadBlob(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var length = r.ReadInt32();
        // Checked before reading, so a damaged length cannot ask for more than is there: with 100
        // bytes left, 101 is rejected. This needs a stream that knows its length.
        if (length <= 0 || length > stream.Length - stream.Position) throw new InvalidDataException("bad blob length " + length);
        var envelope = JsonSerializer.Deserialize<Envelope>(r.ReadBytes(length)) ?? throw new InvalidDataException("empty blob");
        // The type is settled before the data is turned into an object, so an unknown name stops
        // here.
        var type = binder.BindToType(null, envelope.type) ?? throw new InvalidDataException("unknown type " + envelope.type);
        return envelope.data.Deserialize(type, s_Json);
    }

    /// <summary>
    /// The property names are the JSON keys of the blob, so renaming one makes existing saves
    /// unreadable.
    /// </summary>
    private sealed class Envelope
    {
        public string type { get; set; } = "";
        public JsonElement data { get; set; }
    }
}

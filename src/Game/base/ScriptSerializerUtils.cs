/*
 * Forwards serialization calls from scripts to SerializerUtils. The vector, colour and byte array
 * members work on what the caller hands in and pass straight through, while the two file members
 * first swap the script's path for the resolved one.
 */
using Engine.Mathematics;
using Plugins.Utils;

namespace GameEngine.Utils;

/// <summary>
/// What script code sees as <c>SerializerUtils</c>: the same members, with the file paths of
/// <see cref="SaveFile"/> and <see cref="LoadFile"/> checked by <see cref="ScriptPaths"/>, and the binder read-only.
/// </summary>
public static class ScriptSerializerUtils
{
    /// <summary>
    /// Has no setter, so scripts can look types up but cannot replace the binder that decides which
    /// types a blob may name.
    /// </summary>
    public static UBinder binder => SerializerUtils.binder;

    public static void WriteVector2Int(BinaryWriter bw, Vector2Int value) => SerializerUtils.WriteVector2Int(bw, value);

    public static Vector2Int ReadVector2Int(BinaryReader br) => SerializerUtils.ReadVector2Int(br);

    public static void WriteVector2(BinaryWriter bw, Vector2 value) => SerializerUtils.WriteVector2(bw, value);

    public static Vector2 ReadVector2(BinaryReader br) => SerializerUtils.ReadVector2(br);

    public static void WriteVector3(BinaryWriter bw, Vector3 value) => SerializerUtils.WriteVector3(bw, value);

    public static Vector3 ReadVector3(BinaryReader br) => SerializerUtils.ReadVector3(br);

    public static void WriteVector4(BinaryWriter bw, Vector4 value) => SerializerUtils.WriteVector4(bw, value);

    public static Vector4 ReadVector4(BinaryReader br) => SerializerUtils.ReadVector4(br);

    public static void WriteColor(BinaryWriter bw, Color value) => SerializerUtils.WriteColor(bw, value);

    public static Color ReadColor(BinaryReader br) => SerializerUtils.ReadColor(br);

    public static byte[]? BinarySerialize(object? obj) => SerializerUtils.BinarySerialize(obj);

    public static object? BinaryDerialize(byte[]? bytes) => SerializerUtils.BinaryDerialize(bytes);

    /// <summary>
    /// Needs write access; on refusal nothing is saved and only the log tells.
    /// </summary>
    public static void SaveFile(object? obj, string savePath)
    {
        if (ScriptPaths.Resolve(savePath, true, "SerializerUtils.SaveFile") is { } p) SerializerUtils.SaveFile(obj, p);
    }

    /// <summary>
    /// Null can mean a refused path, a missing file or a failed read.
    /// </summary>
    public static object? LoadFile(string path) =>
        ScriptPaths.Resolve(path, false, "SerializerUtils.LoadFile") is { } p ? SerializerUtils.LoadFile(p) : null;
}

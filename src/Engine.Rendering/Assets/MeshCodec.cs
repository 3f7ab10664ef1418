/*
 * Converts a Mesh to and from a compact byte layout. Encode derives a channel mask from what the
 * mesh holds and writes the header, the channels and then the index lists; Decode reads the same
 * sequence back, using the mask to know which channels follow. Nothing in the data marks where a
 * channel starts, so both methods must keep the same order and element sizes. Decode checks each
 * claimed size against the bytes at hand before it allocates, and reports bad data through Fail.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The binary mesh payload: <c>u32 vertexCount; u32 channelMask; channels as float32 arrays in mask-bit order;
/// u32 subMeshCount; per sub-mesh u32 indexCount and u32 indices</c>, little-endian. Mask bits: 1 position
/// (float3), 2 normal (float3), 4 tangent (float4), 8 colour (float4), 16/32/64/128 uv0–uv3 (float4).
/// </summary>
public static class MeshCodec
{
    public const int Position = 1, Normal = 2, Tangent = 4, Color = 8, UV0 = 16;

    public static byte[] Encode(Mesh m)
    {
        ArgumentNullException.ThrowIfNull(m);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var n = m.vertexCount;
        // Position is set even for a mesh without vertices, because Decode rejects a mask that
        // lacks it.
        var mask = Position | (m.hasNormals ? Normal : 0) | (m.hasTangents ? Tangent : 0) | (m.hasColors ? Color : 0);
        // UV channel c owns bit 16 << c, so channels 0 and 2 together add 16 + 64 = 80 to the
        // mask.
        for (var c = 0; c < 4; c++) if (m.HasUVs(c)) mask |= UV0 << c;
        w.Write((uint)n);
        w.Write((uint)mask);
        foreach (var p in m.positionSpan) { w.Write(p.x); w.Write(p.y); w.Write(p.z); }
        if (m.hasNormals) foreach (var p in m.normalSpan) { w.Write(p.x); w.Write(p.y); w.Write(p.z); }
        if (m.hasTangents) foreach (var p in m.tangentSpan) { w.Write(p.x); w.Write(p.y); w.Write(p.z); w.Write(p.w); }
        if (m.hasColors) foreach (var p in m.colorSpan) { w.Write(p.r); w.Write(p.g); w.Write(p.b); w.Write(p.a); }
        for (var c = 0; c < 4; c++)
            if (m.HasUVs(c)) foreach (var p in m.UVSpan(c)) { w.Write(p.x); w.Write(p.y); w.Write(p.z); w.Write(p.w); }
        w.Write((uint)m.subMeshCount);
        for (var s = 0; s < m.subMeshCount; s++)
        {
            var idx = m.IndexSpan(s);
            w.Write((uint)idx.Length);
            foreach (var i in idx) w.Write((uint)i);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The decoded mesh, or null after one error line (truncated or inconsistent data).</summary>
    public static Mesh? Decode(byte[]? data, string what = "mesh")
    {
        if (data == null) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, false));
            var n = r.ReadUInt32();
            var mask = (int)r.ReadUInt32();
            // Bits above 0xFF stand for channels this reader does not know; their size would be
            // unknown too, so everything after them would be misread.
            if ((mask & Position) == 0 || (mask & ~0xFF) != 0) return Fail(what, $"channel mask 0x{mask:X} is not valid");
            // Counts the floats per vertex, at most 30 with all channels present. It is a long so
            // that the size product below cannot overflow for any 32-bit vertex count.
            long floats = 0;
            if ((mask & Position) != 0) floats += 3;
            if ((mask & Normal) != 0) floats += 3;
            if ((mask & Tangent) != 0) floats += 4;
            if ((mask & Color) != 0) floats += 4;
            for (var c = 0; c < 4; c++) if ((mask & (UV0 << c)) != 0) floats += 4;
            // The 8 bytes taken off are the two header fields. With positions only, 100 vertices
            // need 100 * 3 * 4 = 1200 bytes, so the data must be at least 1208 bytes long.
            // Checking here keeps a corrupt count from causing a huge array allocation.
            if (n * floats * 4 > data.Length - 8) return Fail(what, $"{n} vertices do not fit in {data.Length} bytes");
            var m = new Mesh { name = what };
            var pos = new Vector3[n];
            for (var i = 0; i < n; i++) pos[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            m.SetVertices(pos);
            if ((mask & Normal) != 0)
            {
                var a = new Vector3[n];
                for (var i = 0; i < n; i++) a[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                m.SetNormals(a);
            }
            if ((mask & Tangent) != 0) m.SetTangents(ReadVec4(r, n));
            if ((mask & Color) != 0)
            {
                var a = new Color[n];
                for (var i = 0; i < n; i++) a[i] = new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                m.SetColors(a);
            }
            for (var c = 0; c < 4; c++)
                if ((mask & (UV0 << c)) != 0) m.SetUVs(c, ReadVec4(r, n));
            var subs = r.ReadUInt32();
            if (subs == 0 || subs > 65536) return Fail(what, $"{subs} sub-meshes");
            // The count is set before the loop so that sub-mesh s exists when its triangles are
            // assigned.
            m.subMeshCount = (int)subs;
            for (var s = 0; s < subs; s++)
            {
                var count = r.ReadUInt32();
                // The long multiplication keeps a large count from wrapping round and passing the
                // check against the bytes that remain.
                if (count * 4L > data.Length - r.BaseStream.Position) return Fail(what, $"sub-mesh {s} claims {count} indices past the end");
                var idx = new int[count];
                // Values beyond the int range are capped, since a plain cast would turn them into
                // negative indices.
                for (var i = 0; i < count; i++) idx[i] = (int)Math.Min(r.ReadUInt32(), int.MaxValue);
                // Bounds are skipped per sub-mesh and computed once after the loop.
                m.SetTriangles(idx, 0, idx.Length, s, calculateBounds: false);
            }
            m.RecalculateBounds();
            return m;
        }
        catch (EndOfStreamException)
        {
            // Channel and index data have been measured before they are read, so this is reached
            // when the header, the sub-mesh count or an index count is cut off.
            return Fail(what, "is truncated");
        }
    }

    private static Vector4[] ReadVec4(BinaryReader r, uint n)
    {
        var a = new Vector4[n];
        for (var i = 0; i < n; i++) a[i] = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        return a;
    }

    /// <summary>
    /// Returns null typed as a mesh so that Decode can log and leave in one statement.
    /// </summary>
    private static Mesh? Fail(string what, string why)
    {
        EngineLog.Error($"{what}: mesh data {why}");
        return null;
    }
}

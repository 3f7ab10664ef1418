using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using static Engine.Backends.Raylib.GlConst;

namespace Engine.Backends.Raylib;

/// <summary>
/// Meshes and textures on the GPU, uploaded again whenever their version changes: a vertex array with one
/// buffer per channel and one 32-bit index buffer per sub-mesh; a texture object per 2D texture. A buffer keeps
/// its storage while the data fits and is rewritten in place; it is made larger (by the meshes' own growth rule
/// for dynamic meshes, exactly otherwise) only when the data outgrows it, so a mesh whose size goes up and down
/// does not make the driver reallocate on every change.
/// </summary>
internal sealed unsafe class GlUploads(GlTargets targets)
{
    internal sealed class GpuMesh
    {
        public uint vao;
        public readonly uint[] vbo = new uint[8];
        public readonly int[] vboBytes = new int[8];
        public uint[] ebo = [];
        public int[] eboBytes = [];
        public int[] counts = [];
        public int version = -1;
    }

    private sealed class GpuTexture
    {
        public uint id;
        public int version = -1;
        public int width, height;
    }

    private readonly GlTargets _targets = targets;
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();

    public GpuMesh Upload(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh.InstanceId, out var g))
        {
            g = new GpuMesh();
            uint vao;
            Gl.GenVertexArrays(1, &vao);
            g.vao = vao;
            fixed (uint* b = g.vbo) Gl.GenBuffers(8, b);
            _meshes[mesh.InstanceId] = g;
        }
        if (g.version == mesh.version) return g;
        g.version = mesh.version;
        var dynamic = mesh.isDynamic;
        Gl.BindVertexArray(g.vao);
        Channel(g, 0, 3, MemoryMarshal.AsBytes(mesh.positionSpan), dynamic, true);
        Channel(g, 1, 4, MemoryMarshal.AsBytes(mesh.UVSpan(0)), dynamic, mesh.HasUVs(0));
        Channel(g, 2, 3, MemoryMarshal.AsBytes(mesh.normalSpan), dynamic, mesh.hasNormals);
        Channel(g, 3, 4, MemoryMarshal.AsBytes(mesh.colorSpan), dynamic, mesh.hasColors);
        Channel(g, 4, 4, MemoryMarshal.AsBytes(mesh.tangentSpan), dynamic, mesh.hasTangents);
        for (var ch = 1; ch < 4; ch++)
            Channel(g, (uint)(4 + ch), 4, MemoryMarshal.AsBytes(mesh.UVSpan(ch)), dynamic, mesh.HasUVs(ch));
        Gl.BindVertexArray(0);
        var subs = mesh.subMeshCount;
        if (g.ebo.Length != subs)
        {
            if (g.ebo.Length > 0) fixed (uint* e = g.ebo) Gl.DeleteBuffers(g.ebo.Length, e);
            g.ebo = new uint[subs];
            if (subs > 0) fixed (uint* e = g.ebo) Gl.GenBuffers(subs, e);
            g.counts = new int[subs];
            g.eboBytes = new int[subs];
        }
        for (var s = 0; s < subs; s++)
        {
            var idx = mesh.IndexSpan(s);
            g.counts[s] = idx.Length;
            Gl.BindBuffer(ELEMENT_ARRAY_BUFFER, g.ebo[s]);
            Store(ELEMENT_ARRAY_BUFFER, MemoryMarshal.AsBytes(idx), ref g.eboBytes[s], dynamic);
        }
        Gl.BindBuffer(ELEMENT_ARRAY_BUFFER, 0);
        return g;
    }

    private static void Channel(GpuMesh g, uint location, int size, ReadOnlySpan<byte> data, bool dynamic, bool present)
    {
        if (!present || data.IsEmpty)
        {
            Gl.DisableVertexAttribArray(location);
            return;
        }
        Gl.BindBuffer(ARRAY_BUFFER, g.vbo[location]);
        Store(ARRAY_BUFFER, data, ref g.vboBytes[location], dynamic);
        Gl.VertexAttribPointer(location, size, FLOAT, 0, 0, null);
        Gl.EnableVertexAttribArray(location);
        Gl.BindBuffer(ARRAY_BUFFER, 0);
    }

    /// <summary>
    /// Writes <paramref name="data"/> into the bound buffer: in place while it fits the buffer's storage of
    /// <paramref name="capacity"/> bytes, else into new storage sized by <see cref="Mesh.GrowCapacity"/> for a
    /// dynamic mesh and exactly otherwise.
    /// </summary>
    private static void Store(uint target, ReadOnlySpan<byte> data, ref int capacity, bool dynamic)
    {
        if (data.IsEmpty) return;
        fixed (byte* d = data)
        {
            if (data.Length <= capacity)
            {
                Gl.BufferSubData(target, 0, data.Length, d);
                return;
            }
            var bytes = dynamic ? Mesh.GrowCapacity(capacity, data.Length) : data.Length;
            Gl.BufferData(target, bytes, bytes == data.Length ? d : null, dynamic ? DYNAMIC_DRAW : STATIC_DRAW);
            if (bytes != data.Length) Gl.BufferSubData(target, 0, data.Length, d);
            capacity = bytes;
        }
    }

    public uint TextureId(Texture tex)
    {
        if (tex is RenderTexture rt) return _targets.Of(rt).color;
        if (tex is not Texture2D t2 || t2.isEmpty) return TextureId(Texture2D.white);
        if (!_textures.TryGetValue(t2.InstanceId, out var g))
        {
            g = new GpuTexture();
            uint id;
            Gl.GenTextures(1, &id);
            g.id = id;
            _textures[t2.InstanceId] = g;
        }
        if (g.version == t2.version) return g.id;
        var pixels = t2.uploadPixels;
        Gl.BindTexture(TEXTURE_2D, g.id);
        if (pixels.Length == t2.width * t2.height)
        {
            Gl.PixelStorei(UNPACK_ALIGNMENT, 1);
            fixed (Color32* p = pixels)
            {
                if (g.width == t2.width && g.height == t2.height) Gl.TexSubImage2D(TEXTURE_2D, 0, 0, 0, t2.width, t2.height, RGBA, UNSIGNED_BYTE, p);
                else Gl.TexImage2D(TEXTURE_2D, 0, (int)RGBA8, t2.width, t2.height, 0, RGBA, UNSIGNED_BYTE, p);
            }
            g.width = t2.width;
            g.height = t2.height;
        }
        var mips = t2.mipChain && t2.filterMode != FilterMode.Point;
        if (mips && pixels.Length > 0) Gl.GenerateMipmap(TEXTURE_2D);
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_MIN_FILTER, t2.filterMode switch
        {
            FilterMode.Point => NEAREST,
            FilterMode.Trilinear => mips ? LINEAR_MIPMAP_LINEAR : LINEAR,
            _ => mips ? LINEAR_MIPMAP_NEAREST : LINEAR,
        });
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_MAG_FILTER, t2.filterMode == FilterMode.Point ? NEAREST : LINEAR);
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_WRAP_S, Wrap(t2.wrapModeU));
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_WRAP_T, Wrap(t2.wrapModeV));
        g.version = t2.version;
        return g.id;
    }

    private static int Wrap(TextureWrapMode m) => m switch
    {
        TextureWrapMode.Repeat => REPEAT,
        TextureWrapMode.Mirror => MIRRORED_REPEAT,
        _ => CLAMP_TO_EDGE,
    };

    /// <summary>Deletes the buffers or the texture uploaded for the object with this instance id, if any.</summary>
    public void Release(int id)
    {
        if (_meshes.Remove(id, out var m))
        {
            uint vao = m.vao;
            Gl.DeleteVertexArrays(1, &vao);
            fixed (uint* b = m.vbo) Gl.DeleteBuffers(8, b);
            if (m.ebo.Length > 0) fixed (uint* e = m.ebo) Gl.DeleteBuffers(m.ebo.Length, e);
        }
        if (_textures.Remove(id, out var t))
        {
            uint tid = t.id;
            Gl.DeleteTextures(1, &tid);
        }
    }

    public void Dispose()
    {
        foreach (var id in _meshes.Keys.Concat(_textures.Keys).ToList()) Release(id);
    }
}

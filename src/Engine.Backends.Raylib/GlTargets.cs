/*
 * Owns the framebuffers that drawing goes to and finds the right one for a render texture. Of is
 * the usual way in: it returns the window's surface when there is no usable render texture, and
 * otherwise a cached target that it creates or replaces on a size mismatch. EnsureSurface does the
 * same for the surface. Replacing a target deletes its GL objects, so callers should ask again
 * instead of keeping a Target.
 */
using Engine.Core;
using Engine.Rendering;
using static Engine.Backends.Raylib.GlConst;

namespace Engine.Backends.Raylib;

/// <summary>
/// The framebuffers drawn into: the offscreen surface of the window (colour texture + DEPTH24_STENCIL8
/// renderbuffer) and one target per render texture, remade when its size changes.
/// </summary>
internal sealed unsafe class GlTargets
{
    /// <summary>
    /// Plain holder of GL names with the size they were made for; Delete frees the names but does
    /// not reset the fields.
    /// </summary>
    internal sealed class Target
    {
        public uint fbo, color, depthStencil;
        public int width, height;
    }

    private readonly Dictionary<int, Target> _targets = new();

    /// <summary>The window's offscreen surface; null before the first frame.</summary>
    public Target? surface { get; private set; }

    /// <summary>Stencil bits of the offscreen surface (8 once it exists).</summary>
    public int surfaceStencilBits { get; private set; }

    public void EnsureSurface(int w, int h)
    {
        // An unchanged size keeps the surface and its content; a new size starts from a cleared
        // one.
        if (surface != null && surface.width == w && surface.height == h) return;
        if (surface != null) Delete(surface);
        surface = Create(w, h, "surface");
        int bits = 0;
        Gl.BindFramebuffer(FRAMEBUFFER, surface.fbo);
        Gl.GetFramebufferAttachmentParameteriv(FRAMEBUFFER, STENCIL_ATTACHMENT, FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &bits);
        // Discards an error the query may have raised, so that a later check does not report it.
        Gl.GetError();
        surfaceStencilBits = bits;
        if (bits < 8) EngineLog.Warning($"[Render] the offscreen surface has {bits} stencil bits; stencil masks will not work");
    }

    /// <summary>The target of <paramref name="rt"/>; the surface for null, destroyed or empty render textures.</summary>
    public Target Of(RenderTexture? rt)
    {
        if (rt == null || !EngineObject.IsAlive(rt) || rt.isEmpty)
        {
            EnsureSurface(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
            return surface!;
        }
        if (_targets.TryGetValue(rt.InstanceId, out var t) && t.width == rt.width && t.height == rt.height) return t;
        // Reached with a non-null target only when the size differs, so the old objects are freed
        // before the entry is overwritten.
        if (t != null) Delete(t);
        t = Create(rt.width, rt.height, $"render texture '{rt.name}'");
        _targets[rt.InstanceId] = t;
        return t;
    }

    /// <summary>
    /// Leaves the new framebuffer bound, so the caller must bind the one it wants to draw into.
    /// </summary>
    private static Target Create(int w, int h, string what)
    {
        var t = new Target { width = w, height = h };
        uint id;
        Gl.GenTextures(1, &id);
        t.color = id;
        Gl.BindTexture(TEXTURE_2D, id);
        Gl.TexImage2D(TEXTURE_2D, 0, (int)RGBA8, w, h, 0, RGBA, UNSIGNED_BYTE, null);
        // The default minification filter expects mipmaps; this texture has a single level and
        // could not be sampled with it.
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_MIN_FILTER, LINEAR);
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_MAG_FILTER, LINEAR);
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_WRAP_S, CLAMP_TO_EDGE);
        Gl.TexParameteri(TEXTURE_2D, TEXTURE_WRAP_T, CLAMP_TO_EDGE);
        Gl.GenRenderbuffers(1, &id);
        t.depthStencil = id;
        Gl.BindRenderbuffer(RENDERBUFFER, id);
        Gl.RenderbufferStorage(RENDERBUFFER, DEPTH24_STENCIL8, w, h);
        Gl.GenFramebuffers(1, &id);
        t.fbo = id;
        Gl.BindFramebuffer(FRAMEBUFFER, id);
        Gl.FramebufferTexture2D(FRAMEBUFFER, COLOR_ATTACHMENT0, TEXTURE_2D, t.color, 0);
        Gl.FramebufferRenderbuffer(FRAMEBUFFER, DEPTH_STENCIL_ATTACHMENT, RENDERBUFFER, t.depthStencil);
        var status = Gl.CheckFramebufferStatus(FRAMEBUFFER);
        // An incomplete framebuffer is only logged, and the target is still returned.
        if (status != FRAMEBUFFER_COMPLETE) EngineLog.Error($"[Render] {what} framebuffer {w}x{h} is incomplete (0x{status:X})");
        // Storage allocated without data has undefined content, so it starts as transparent black.
        Gl.ClearColor(0, 0, 0, 0);
        Gl.Clear(COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
        Gl.BindTexture(TEXTURE_2D, 0);
        return t;
    }

    private static void Delete(Target t)
    {
        uint id = t.fbo;
        Gl.DeleteFramebuffers(1, &id);
        id = t.color;
        Gl.DeleteTextures(1, &id);
        id = t.depthStencil;
        Gl.DeleteRenderbuffers(1, &id);
    }

    /// <summary>Deletes the target of the render texture with this instance id, if any.</summary>
    public void Release(int id)
    {
        if (_targets.Remove(id, out var rt)) Delete(rt);
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Delete(t);
        _targets.Clear();
        if (surface != null) Delete(surface);
        // Cleared so that PresentSurface returns early from now on.
        surface = null;
    }
}

/*
 * Turns camera passes, blits and immediate draws into OpenGL calls on offscreen targets, and shows
 * the result in the window as a separate step. BeginFrame resets the running counters and sizes
 * the surface, and EndFrame publishes the counters. ExecutePass, Blit and DrawNow each resolve and
 * bind a target, then meet in Draw, which uploads the mesh and, per shader pass, sets program,
 * state, uniforms and fallback attributes before the draw call. PresentSurface then copies the
 * surface to the window and resets GL state for raylib. The methods share the size of the bound
 * target and the last executed pass, and they need the window's GL context current.
 */
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using static Engine.Backends.Raylib.GlConst;

namespace Engine.Backends.Raylib;

/// <summary>
/// Executes camera passes with OpenGL 3.3 core through <see cref="Gl"/>. Every frame is drawn into an offscreen
/// surface (colour texture + DEPTH24_STENCIL8 renderbuffer, because the window's own framebuffer may have no
/// stencil) that <see cref="EndFrame"/> copies into the window, letterboxed when the sizes differ. Meshes upload
/// per version into one buffer per channel and are drawn with 32-bit indices; shader variants compile on first
/// use, a variant that fails to compile draws with the error shader after one log line. The framebuffers,
/// the programs and the uploads are kept by <see cref="GlTargets"/>, <see cref="GlPrograms"/> and <see cref="GlUploads"/>.
/// </summary>
public sealed unsafe class GlRenderBackend : IRenderBackend, IDisposable
{
    private const int MaxTextureUnits = 16;

    /// <summary>
    /// Reused by SetProperties on each draw to avoid allocating a set, so its content is only valid
    /// inside that call.
    /// </summary>
    private readonly HashSet<int> _ids = new();
    private readonly float[] _scratch = new float[16 * 64];
    private readonly GlTargets _targets = new();
    private readonly GlPrograms _programs = new();
    private readonly GlUploads _uploads;
    private Mesh? _quad;
    /// <summary>
    /// The last pass given to ExecutePass, which lends its camera to DrawNow calls that bring no
    /// context.
    /// </summary>
    private CameraPass _context = new();
    /// <summary>
    /// Written by Bind alone and read for the screen uniform, so a framebuffer bound any other way
    /// would leave that uniform with the wrong size.
    /// </summary>
    private int _targetW, _targetH;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Vertices submitted in the last frame.</summary>
    public long vertices { get; private set; }

    /// <summary>
    /// Running totals, kept apart from the public properties so that a reader in mid-frame still
    /// sees the figures of the last finished frame.
    /// </summary>
    private int _frameDraws;
    private long _frameVertices;

    /// <summary>
    /// Stencil bits the window's own framebuffer reports, or −1 when the driver does not answer the query
    /// (llvmpipe under Xvfb): the reason every frame is drawn into the offscreen surface.
    /// </summary>
    public int windowStencilBits { get; private set; }

    private static int WindowStencilBits()
    {
        // Older errors are drained first, so the check at the end answers for this query alone.
        while (Gl.GetError() != NO_ERROR) { }
        int bits = -1;
        Gl.BindFramebuffer(FRAMEBUFFER, 0);
        // The default framebuffer names its buffer STENCIL; framebuffer objects use
        // STENCIL_ATTACHMENT, as in GlTargets.EnsureSurface.
        Gl.GetFramebufferAttachmentParameteriv(FRAMEBUFFER, STENCIL, FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &bits);
        return Gl.GetError() == NO_ERROR ? bits : -1;
    }

    /// <summary>Stencil bits of the offscreen surface (8 once it exists).</summary>
    public int surfaceStencilBits => _targets.surfaceStencilBits;

    /// <summary>
    /// The uploads need the targets because a render texture that is sampled resolves to its
    /// target's colour texture.
    /// </summary>
    private GlRenderBackend() => _uploads = new GlUploads(_targets);

    /// <summary>Set up on the window's context; false when the GL entry points cannot be loaded.</summary>
    public static GlRenderBackend? Create(out string problem)
    {
        // Loading comes first because the stencil query and the strings logged below already call
        // GL.
        if (!Gl.Load())
        {
            problem = "OpenGL entry points missing: " + string.Join(", ", Gl.missing);
            return null;
        }
        problem = "";
        var b = new GlRenderBackend();
        b.windowStencilBits = WindowStencilBits();
        EngineLog.Log($"[Render] OpenGL {Str(VERSION)} on {Str(RENDERER)}, entry points through {Gl.loader}; " +
            $"window framebuffer stencil bits: {(b.windowStencilBits < 0 ? "not reported" : b.windowStencilBits)}, drawing through an offscreen depth-stencil surface");
        return b;
    }

    private static string Str(uint name)
    {
        // GL owns the null-terminated string, so it is copied into a managed one; a null answer
        // becomes "?".
        var p = Gl.GetString(name);
        return p == null ? "?" : Marshal.PtrToStringUTF8((nint)p) ?? "?";
    }

    /// <summary>Width and height of the render surface (Screen.width × Screen.height).</summary>
    public (int width, int height) surfaceSize => (_targets.surface?.width ?? 0, _targets.surface?.height ?? 0);

    // ---- frame ------------------------------------------------------------------------------------------

    /// <summary>Called when the render step starts (the window opens its draw bracket here).</summary>
    public Action? frameStarting { get; set; }

    public void BeginFrame()
    {
        // The callback runs before any GL work of the frame, so the window's draw bracket is open
        // when the surface is made.
        frameStarting?.Invoke();
        _frameDraws = 0;
        _frameVertices = 0;
        // A Screen size of zero still gives a 1x1 surface.
        _targets.EnsureSurface(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
    }

    public void EndFrame()
    {
        // Only the counters are published here; PresentSurface does the copy into the window.
        drawCalls = _frameDraws;
        vertices = _frameVertices;
    }

    /// <summary>Copies the surface into the window's framebuffer (letterboxed), then restores the state raylib expects.</summary>
    public void PresentSurface(int windowWidth, int windowHeight)
    {
        if (_targets.surface is not { } s) return;
        // The smaller ratio keeps the whole picture visible. A 1280x720 surface in a 1000x1000
        // window gives scale 0.78125, so w = 1000, h = 562 (562.5 truncated), x = 0 and y = 219.
        var scale = Math.Min((float)windowWidth / s.width, (float)windowHeight / s.height);
        int w = (int)(s.width * scale), h = (int)(s.height * scale);
        int x = (windowWidth - w) / 2, y = (windowHeight - h) / 2;
        Gl.BindFramebuffer(READ_FRAMEBUFFER, s.fbo);
        Gl.BindFramebuffer(DRAW_FRAMEBUFFER, 0);
        // The scissor limits both the clear and the blit, and the colour mask limits the clear, so
        // leftovers of the last draw must go before the bars are painted black.
        Gl.Disable(SCISSOR_TEST);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(COLOR_BUFFER_BIT);
        // Equal sizes copy texel for texel; other sizes are filtered. LINEAR is only legal here
        // because colour alone is copied, not depth or stencil.
        Gl.BlitFramebuffer(0, 0, s.width, s.height, x, y, x + w, y + h, COLOR_BUFFER_BIT, w == s.width && h == s.height ? (uint)NEAREST : (uint)LINEAR);
        Gl.BindFramebuffer(FRAMEBUFFER, 0);
        RestoreDefaultState(windowWidth, windowHeight);
    }

    /// <summary>The state raylib's own drawing assumes: blending on, depth and stencil off, full viewport.</summary>
    private static void RestoreDefaultState(int w, int h)
    {
        Gl.BindVertexArray(0);
        Gl.UseProgram(0);
        Gl.Disable(DEPTH_TEST);
        Gl.Disable(STENCIL_TEST);
        Gl.Disable(CULL_FACE);
        Gl.Disable(SCISSOR_TEST);
        Gl.Enable(BLEND);
        Gl.BlendFunc(SRC_ALPHA, ONE_MINUS_SRC_ALPHA);
        Gl.DepthMask(1);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.StencilMask(0xFF);
        Gl.ActiveTexture(TEXTURE0);
        Gl.Viewport(0, 0, w, h);
    }

    private void Bind(GlTargets.Target t)
    {
        Gl.BindFramebuffer(FRAMEBUFFER, t.fbo);
        _targetW = t.width;
        _targetH = t.height;
    }

    // ---- passes -----------------------------------------------------------------------------------------

    public void ExecutePass(CameraPass pass)
    {
        // Resolving may create a target, which binds its own framebuffer, so Bind has to come
        // afterwards.
        var t = _targets.Of(pass.target);
        Bind(t);
        var vp = pass.viewport;
        int vx = (int)MathF.Round(vp.x), vy = (int)MathF.Round(vp.y), vw = (int)MathF.Round(vp.width), vh = (int)MathF.Round(vp.height);
        // A viewport that rounds to nothing, such as a width of 0.4, means the whole target.
        if (vw <= 0 || vh <= 0) (vx, vy, vw, vh) = (0, 0, t.width, t.height);
        Gl.Viewport(vx, vy, vw, vh);
        // glViewport does not confine glClear, so a camera covering part of the target needs the
        // scissor to keep its clear off its neighbours. On an 800x600 target, a viewport of 0, 0,
        // 400, 600 is partial because 400 < 800.
        var partial = vx > 0 || vy > 0 || vx + vw < t.width || vy + vh < t.height;
        if (partial)
        {
            Gl.Enable(SCISSOR_TEST);
            Gl.Scissor(vx, vy, vw, vh);
        }
        else Gl.Disable(SCISSOR_TEST);
        Clear(pass.clearFlags, pass.backgroundColor);
        // Kept after the pass ends, for DrawNow.
        _context = pass;
        foreach (var item in pass.items) Draw(item, pass, vx, vy, vw, vh, partial);
        Gl.Disable(SCISSOR_TEST);
    }

    private static void Clear(CameraClear flags, Color background)
    {
        // glClear obeys the write masks, and ApplyState may have left them closed, so they are
        // opened first.
        Gl.DepthMask(1);
        Gl.StencilMask(0xFF);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearDepth(1.0);
        Gl.ClearStencil(0);
        switch (flags)
        {
            // Skybox clears to the background colour just like SolidColor. Flags without a case
            // clear nothing, so the earlier content stays.
            case CameraClear.Skybox:
            case CameraClear.SolidColor:
                Gl.ClearColor(background.r, background.g, background.b, background.a);
                Gl.Clear(COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
                break;
            case CameraClear.Depth:
                Gl.Clear(DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
                break;
        }
    }

    public void Blit(BlitCommand blit)
    {
        var t = _targets.Of(blit.destination);
        Bind(t);
        Gl.Viewport(0, 0, t.width, t.height);
        Gl.Disable(SCISSOR_TEST);
        var item = new DrawItem { mesh = Quad(), passIndex = blit.pass };
        DrawListBuilder.SetMaterial(item, blit.material);
        item.block = blit.properties;
        // With identity matrices the quad's corners at -1 and 1 are already clip coordinates and
        // fill the target.
        var ctx = new CameraPass { targetWidth = t.width, targetHeight = t.height, view = Matrix4x4.identity, projection = Matrix4x4.identity };
        Draw(item, ctx, 0, 0, t.width, t.height, false, identityMvp: true);
    }

    /// <summary>
    /// Draws over the active render texture, or the surface when there is none, without clearing.
    /// The viewport is the whole target even if the borrowed camera pass had a smaller one.
    /// </summary>
    public void DrawNow(DrawItem item, CameraPass? context)
    {
        var t = _targets.Of(RenderTexture.active);
        Bind(t);
        Gl.Viewport(0, 0, t.width, t.height);
        Draw(item, context ?? _context, 0, 0, t.width, t.height, false);
    }

    private Mesh Quad()
    {
        // Built on first use and rebuilt if the engine object has been destroyed since.
        if (_quad != null && EngineObject.IsAlive(_quad)) return _quad;
        _quad = new Mesh { name = "blit quad", keepAlive = true };
        _quad.SetVertices(new Vector3[] { new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0) });
        _quad.SetUVs(0, new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) });
        _quad.SetColors(new[] { Color.white, Color.white, Color.white, Color.white });
        // Both triangles run clockwise (bottom left, top left, top right), which ApplyState
        // declares as front facing, so back-face culling keeps the quad.
        _quad.SetTriangles(new List<int> { 0, 1, 2, 2, 3, 0 }, 0);
        return _quad;
    }

    /// <summary>
    /// Shared end of the three drawing paths: draws one sub-mesh once per shader pass. The caller
    /// must have bound the target and set the viewport. Missing, destroyed or invalid meshes are
    /// skipped and not counted.
    /// </summary>
    private void Draw(DrawItem item, CameraPass pass, int vx, int vy, int vw, int vh, bool scissored, bool identityMvp = false)
    {
        var mesh = item.mesh;
        if (mesh == null || !EngineObject.IsAlive(mesh) || !mesh.Validate(item.subMesh)) return;
        var gpu = _uploads.Upload(mesh);
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)item.subMesh >= (uint)gpu.counts.Length || gpu.counts[item.subMesh] == 0) return;
        var passes = item.passes;
        var keywords = item.variant?.keywords ?? [];
        // An item without shader passes is still drawn once, with the error program, so that it
        // shows up on screen.
        var useError = passes.Count == 0;
        for (var pi = 0; pi < (useError ? 1 : passes.Count); pi++)
        {
            GlPrograms.Program? prog;
            RenderState state;
            if (useError)
            {
                prog = _programs.Error();
                state = RenderState.Opaque;
            }
            else
            {
                var sp = passes[pi];
                // The error program stands in for a variant without a program, but the pass keeps
                // its own render state; only items with no passes at all get the opaque state.
                prog = _programs.For(sp, keywords, item.shader) ?? _programs.Error();
                state = item.GetRenderState(sp);
            }
            if (prog == null) return;
            // An item's own rectangle replaces the pass's instead of being intersected with it.
            // The origin is truncated and the size rounded up: x = 10.7 and width = 20.2 become 10
            // and 21. The scissor is set again for each draw because the previous item may have
            // changed it.
            if (item.scissor is { } sc)
            {
                Gl.Enable(SCISSOR_TEST);
                Gl.Scissor((int)sc.x, (int)sc.y, (int)Math.Ceiling(sc.width), (int)Math.Ceiling(sc.height));
            }
            else if (scissored)
            {
                Gl.Enable(SCISSOR_TEST);
                Gl.Scissor(vx, vy, vw, vh);
            }
            else Gl.Disable(SCISSOR_TEST);
            ApplyState(state);
            // glUniform writes to the program in use, so this must come before both uniform steps.
            Gl.UseProgram(prog.id);
            SetEngineUniforms(prog, item, pass, identityMvp);
            SetProperties(prog, item);
            Gl.BindVertexArray(gpu.vao);
            // Where a channel has no array, the shader reads the current attribute value. That
            // value belongs to the context, not the vertex array, so it is given again for each
            // draw; missing colours read as white.
            if (!mesh.hasColors) Gl.VertexAttrib4f(3, 1, 1, 1, 1);
            // UV channel 0 sits at location 1 and channels 1 to 3 at 5 to 7 (channel 2 gives 4 + 2
            // = 6), matching the layout in GlUploads.Upload.
            for (uint ch = 0; ch < 4; ch++)
                if (!mesh.HasUVs((int)ch)) Gl.VertexAttrib4f(ch == 0 ? 1u : 4u + ch, 0, 0, 0, 0);
            if (!mesh.hasNormals) Gl.VertexAttrib4f(2, 0, 0, 1, 0);
            if (!mesh.hasTangents) Gl.VertexAttrib4f(4, 1, 0, 0, 1);
            // The index binding is stored in the bound vertex array, which all sub-meshes share,
            // so it is set after the array is bound and for each sub-mesh.
            Gl.BindBuffer(ELEMENT_ARRAY_BUFFER, gpu.ebo[item.subMesh]);
            var mode = mesh.GetTopology(item.subMesh) == MeshTopology.Lines ? LINES : TRIANGLES;
            Gl.DrawElements(mode, gpu.counts[item.subMesh], UNSIGNED_INT, null);
            _frameDraws++;
            // Counts the whole mesh per pass, whatever the sub-mesh uses: 24 vertices in two
            // passes add 48.
            _frameVertices += mesh.vertexCount;
        }
        // Unbound so that a later index buffer binding cannot alter this mesh's vertex array.
        Gl.BindVertexArray(0);
    }

    private static uint Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => NEVER,
        CompareFunction.Less => LESS,
        CompareFunction.Equal => EQUAL,
        CompareFunction.LessEqual => LEQUAL,
        CompareFunction.Greater => GREATER,
        CompareFunction.NotEqual => NOTEQUAL,
        CompareFunction.GreaterEqual => GEQUAL,
        _ => ALWAYS,
    };

    private static uint Blend(BlendFactor f) => f switch
    {
        BlendFactor.Zero => ZERO,
        BlendFactor.One => ONE,
        BlendFactor.SrcColor => SRC_COLOR,
        BlendFactor.OneMinusSrcColor => ONE_MINUS_SRC_COLOR,
        BlendFactor.SrcAlpha => SRC_ALPHA,
        BlendFactor.OneMinusSrcAlpha => ONE_MINUS_SRC_ALPHA,
        BlendFactor.DstColor => DST_COLOR,
        BlendFactor.OneMinusDstColor => ONE_MINUS_DST_COLOR,
        BlendFactor.DstAlpha => DST_ALPHA,
        BlendFactor.OneMinusDstAlpha => ONE_MINUS_DST_ALPHA,
        _ => SRC_ALPHA_SATURATE,
    };

    private static uint Op(Rendering.StencilOp op) => op switch
    {
        Rendering.StencilOp.Zero => ZERO,
        Rendering.StencilOp.Replace => REPLACE,
        Rendering.StencilOp.IncrementSaturate => INCR,
        Rendering.StencilOp.DecrementSaturate => DECR,
        Rendering.StencilOp.Invert => INVERT,
        Rendering.StencilOp.IncrementWrap => INCR_WRAP,
        Rendering.StencilOp.DecrementWrap => DECR_WRAP,
        _ => KEEP,
    };

    /// <summary>
    /// Sets blending, depth, culling, colour mask and stencil test from the given state, so a draw
    /// does not inherit them from the one before.
    /// </summary>
    private static void ApplyState(RenderState s)
    {
        if (s.blend is { } b)
        {
            Gl.Enable(BLEND);
            Gl.BlendFunc(Blend(b.src), Blend(b.dst));
        }
        else Gl.Disable(BLEND);
        // Disabling the depth test in GL also stops depth writes, so a state that passes
        // everything but writes depth must keep the test enabled with ALWAYS.
        if (s.zTest == CompareFunction.Always && !s.zWrite) Gl.Disable(DEPTH_TEST);
        else
        {
            Gl.Enable(DEPTH_TEST);
            Gl.DepthFunc(Compare(s.zTest));
        }
        Gl.DepthMask(s.zWrite ? (byte)1 : (byte)0);
        // Front faces are clockwise as seen from the camera.
        Gl.FrontFace(CW);
        if (s.cull == CullMode.Off) Gl.Disable(CULL_FACE);
        else
        {
            Gl.Enable(CULL_FACE);
            Gl.CullFace(s.cull == CullMode.Back ? BACK : FRONT);
        }
        var m = s.colorMask;
        Gl.ColorMask(Flag(m, ColorWriteMask.Red), Flag(m, ColorWriteMask.Green), Flag(m, ColorWriteMask.Blue), Flag(m, ColorWriteMask.Alpha));
        var st = s.stencil;
        if (!st.enabled) Gl.Disable(STENCIL_TEST);
        else
        {
            Gl.Enable(STENCIL_TEST);
            // The function, operations and write mask are left alone while the test is off; Clear
            // reopens the write mask itself.
            Gl.StencilFunc(Compare(st.compare), st.reference, (uint)st.readMask);
            Gl.StencilOp(Op(st.fail), Op(st.zFail), Op(st.pass));
            Gl.StencilMask((uint)st.writeMask);
        }
    }

    private static byte Flag(ColorWriteMask m, ColorWriteMask bit) => (m & bit) != 0 ? (byte)1 : (byte)0;

    // ---- uniforms ---------------------------------------------------------------------------------------

    private void SetEngineUniforms(GlPrograms.Program p, DrawItem item, CameraPass pass, bool identity)
    {
        var model = identity ? Matrix4x4.identity : item.objectToWorld;
        var view = identity ? Matrix4x4.identity : pass.view;
        var proj = identity ? Matrix4x4.identity : pass.projection;
        // Products apply right to left: model first, then view, then projection.
        var viewProj = proj * view;
        Matrix(p.objectToWorld, model);
        // A location below zero means the program lacks the uniform, and checking here saves
        // computing the inverse.
        if (p.worldToObject >= 0) Matrix(p.worldToObject, model.inverse);
        Matrix(p.view, view);
        Matrix(p.proj, proj);
        Matrix(p.viewProj, viewProj);
        Matrix(p.mvp, viewProj * model);
        Matrix(p.objectToCanvas, item.objectToCanvas);
        var c = pass.cameraPosition;
        Vec(p.cameraPos, new Vector4(c.x, c.y, c.z, 1));
        // Size and its reciprocal: 800x600 gives (800, 600, 0.00125, 0.00167).
        Vec(p.screen, new Vector4(_targetW, _targetH, 1f / Math.Max(1, _targetW), 1f / Math.Max(1, _targetH)));
        var t = Time.time;
        // At 10 seconds this is (0.5, 10, 20, 30).
        Vec(p.time, new Vector4(t / 20f, t, 2 * t, 3 * t));
        // Without a clip rectangle, bounds of a thousand million each way keep ordinary
        // coordinates inside.
        Vec(p.clipRect, item.hasClipRect ? item.clipRect : new Vector4(-1e9f, -1e9f, 1e9f, 1e9f));
        // Zero means fog is off; the mode is shifted by one so that a mode whose value is 0 stays
        // distinct from that.
        Vec(p.fog, new Vector4(SceneRenderSettings.fog ? (int)SceneRenderSettings.fogMode + 1 : 0, SceneRenderSettings.fogDensity,
            SceneRenderSettings.fogStartDistance, SceneRenderSettings.fogEndDistance));
        var fc = SceneRenderSettings.fogColor;
        Vec(p.fogColor, new Vector4(fc.r, fc.g, fc.b, fc.a));
        var a = SceneRenderSettings.ambientLight * SceneRenderSettings.ambientIntensity;
        Vec(p.ambient, new Vector4(a.r, a.g, a.b, a.a));
    }

    private static void Matrix(int loc, Matrix4x4 m)
    {
        if (loc < 0) return;
        // The matrix is a by-value parameter, so its address can be taken without pinning. The
        // transpose flag is 0, so GL reads the floats from m00 onwards column by column.
        Gl.UniformMatrix4fv(loc, 1, 0, &m.m00);
    }

    private static void Vec(int loc, Vector4 v)
    {
        if (loc < 0) return;
        Gl.Uniform4fv(loc, 1, &v.x);
    }

    /// <summary>
    /// Sends the item's properties to the uniforms the program has and skips the rest. Textures
    /// take units from 0 upwards in the order the ids are enumerated.
    /// </summary>
    private void SetProperties(GlPrograms.Program p, DrawItem item)
    {
        _ids.Clear();
        item.CollectPropertyIds(_ids);
        var unit = 0;
        foreach (var id in _ids)
        {
            var loc = GlPrograms.Location(p, id);
            if (loc < 0 || !item.TryGetProperty(id, out var v)) continue;
            switch (v.kind)
            {
                case PropertyKind.Float:
                    var f = v.floatValue;
                    Gl.Uniform1fv(loc, 1, &f);
                    break;
                case PropertyKind.Int:
                    // Declared as float or int in GLSL; shaders of this engine read them as floats.
                    var fi = (float)v.intValue;
                    Gl.Uniform1fv(loc, 1, &fi);
                    break;
                case PropertyKind.Vector:
                case PropertyKind.Color:
                    Vec(loc, v.vector);
                    break;
                case PropertyKind.Matrix:
                    Matrix(loc, v.matrix);
                    break;
                // The array cases match only when the array is present; a null one falls through
                // and the uniform keeps its earlier value.
                case PropertyKind.FloatArray when v.floatArray is { } fa:
                    fixed (float* fp = fa) Gl.Uniform1fv(loc, fa.Length, fp);
                    break;
                case PropertyKind.VectorArray when v.vectorArray is { } va:
                    fixed (Vector4* vp = va) Gl.Uniform4fv(loc, va.Length, (float*)vp);
                    break;
                case PropertyKind.MatrixArray when v.matrixArray is { } ma:
                    fixed (Matrix4x4* mp = ma) Gl.UniformMatrix4fv(loc, ma.Length, 0, (float*)mp);
                    break;
                case PropertyKind.Texture:
                    // Once units 0 to 15 are taken, further textures are passed over and their
                    // samplers are not set.
                    if (unit >= MaxTextureUnits) break;
                    var tex = v.texture;
                    if (tex == null || !EngineObject.IsAlive(tex)) tex = Texture2D.white;
                    // The unit is selected before TextureId runs, because an upload in there binds
                    // to the active unit and would otherwise replace the texture of the previous
                    // one.
                    Gl.ActiveTexture(TEXTURE0 + (uint)unit);
                    Gl.BindTexture(TEXTURE_2D, _uploads.TextureId(tex));
                    Gl.Uniform1i(loc, unit);
                    // A companion uniform is found by name: "_MainTex" looks for
                    // "_MainTex_TexelSize".
                    var texel = GlPrograms.Location(p, ShaderProps.ToId(ShaderProps.ToName(id) + "_TexelSize"));
                    if (texel >= 0) Vec(texel, tex.texelSize);
                    unit++;
                    break;
            }
        }
        Gl.ActiveTexture(TEXTURE0);
    }

    // ---- reads and releases -----------------------------------------------------------------------------

    public void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Color32[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // Pixels of the rectangle that lie outside the target stay zero, and so does the whole
        // array if nothing can be read.
        Array.Clear(into);
        var t = _targets.Of(source);
        // Clips the rectangle to the target: x = -10 and w = 20 leave x0 = 0 and x1 = 10.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(t.width, x + w), y1 = Math.Min(t.height, y + h);
        if (x1 <= x0 || y1 <= y0 || into.Length < w * h) return;
        var row = new Color32[x1 - x0];
        Gl.BindFramebuffer(READ_FRAMEBUFFER, t.fbo);
        Gl.PixelStorei(PACK_ALIGNMENT, 1);
        for (var yy = y0; yy < y1; yy++)
        {
            fixed (Color32* p = row) Gl.ReadPixels(x0, yy, row.Length, 1, RGBA, UNSIGNED_BYTE, p);
            // The offset keeps clipped rows in their place: with x = -10 and x0 = 0, a row starts
            // at column 10. Rows are stored bottom first, as GL counts them.
            Array.Copy(row, 0, into, (yy - y) * w + (x0 - x), row.Length);
        }
        Gl.BindFramebuffer(READ_FRAMEBUFFER, 0);
    }

    public void WarmUp(Shader shader, string[] keywords) => _programs.WarmUp(shader, keywords);

    public void Release(EngineObject resource)
    {
        // Both caches ignore ids they do not hold, so the kind of resource need not be known here;
        // programs are released by shader instead.
        _uploads.Release(resource.InstanceId);
        _targets.Release(resource.InstanceId);
        if (resource is Shader s) _programs.Release(s);
    }

    public void Dispose()
    {
        _programs.Dispose();
        _uploads.Dispose();
        _targets.Dispose();
    }
}

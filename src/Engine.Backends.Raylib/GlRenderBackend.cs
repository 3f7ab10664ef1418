using System.Runtime.InteropServices;
using System.Text;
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
/// use, a variant that fails to compile draws with the error shader after one log line.
/// </summary>
public sealed unsafe class GlRenderBackend : IRenderBackend, IDisposable
{
    private const int MaxTextureUnits = 16;

    private sealed class GpuMesh
    {
        public uint vao;
        public readonly uint[] vbo = new uint[8];
        public uint[] ebo = [];
        public int[] counts = [];
        public int version = -1;
    }

    private sealed class GpuTexture
    {
        public uint id;
        public int version = -1;
        public int width, height;
    }

    private sealed class Target
    {
        public uint fbo, color, depthStencil;
        public int width, height;
    }

    private sealed class Program
    {
        public uint id;
        public readonly Dictionary<int, int> locations = new();
        public int objectToWorld, worldToObject, view, proj, viewProj, mvp, objectToCanvas, cameraPos, screen, time, clipRect, fog, fogColor, ambient;
    }

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    private readonly Dictionary<int, Target> _targets = new();
    private readonly Dictionary<(ShaderPass pass, string keywords), Program?> _programs = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<int> _ids = new();
    private readonly float[] _scratch = new float[16 * 64];
    private Target? _surface;
    private Program? _error;
    private Mesh? _quad;
    private CameraPass _context = new();
    private int _targetW, _targetH;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Vertices submitted in the last frame.</summary>
    public long vertices { get; private set; }

    private int _frameDraws;
    private long _frameVertices;

    /// <summary>
    /// Stencil bits the window's own framebuffer reports, or −1 when the driver does not answer the query
    /// (llvmpipe under Xvfb): the reason every frame is drawn into the offscreen surface.
    /// </summary>
    public int windowStencilBits { get; private set; }

    private static int WindowStencilBits()
    {
        while (Gl.GetError() != NO_ERROR) { }
        int bits = -1;
        Gl.BindFramebuffer(FRAMEBUFFER, 0);
        Gl.GetFramebufferAttachmentParameteriv(FRAMEBUFFER, STENCIL, FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &bits);
        return Gl.GetError() == NO_ERROR ? bits : -1;
    }

    /// <summary>Stencil bits of the offscreen surface (8 once it exists).</summary>
    public int surfaceStencilBits { get; private set; }

    /// <summary>Set up on the window's context; false when the GL entry points cannot be loaded.</summary>
    public static GlRenderBackend? Create(out string problem)
    {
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
        var p = Gl.GetString(name);
        return p == null ? "?" : Marshal.PtrToStringUTF8((nint)p) ?? "?";
    }

    /// <summary>Width and height of the render surface (Screen.width × Screen.height).</summary>
    public (int width, int height) surfaceSize => (_surface?.width ?? 0, _surface?.height ?? 0);

    // ---- frame ------------------------------------------------------------------------------------------

    /// <summary>Called when the render step starts (the window opens its draw bracket here).</summary>
    public Action? frameStarting { get; set; }

    public void BeginFrame()
    {
        frameStarting?.Invoke();
        _frameDraws = 0;
        _frameVertices = 0;
        EnsureSurface(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
    }

    public void EndFrame()
    {
        drawCalls = _frameDraws;
        vertices = _frameVertices;
    }

    /// <summary>Copies the surface into the window's framebuffer (letterboxed), then restores the state raylib expects.</summary>
    public void PresentSurface(int windowWidth, int windowHeight)
    {
        if (_surface == null) return;
        var s = _surface;
        var scale = Math.Min((float)windowWidth / s.width, (float)windowHeight / s.height);
        int w = (int)(s.width * scale), h = (int)(s.height * scale);
        int x = (windowWidth - w) / 2, y = (windowHeight - h) / 2;
        Gl.BindFramebuffer(READ_FRAMEBUFFER, s.fbo);
        Gl.BindFramebuffer(DRAW_FRAMEBUFFER, 0);
        Gl.Disable(SCISSOR_TEST);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(COLOR_BUFFER_BIT);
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

    private void EnsureSurface(int w, int h)
    {
        if (_surface != null && _surface.width == w && _surface.height == h) return;
        if (_surface != null) DeleteTarget(_surface);
        _surface = CreateTarget(w, h, "surface");
        int bits = 0;
        Gl.BindFramebuffer(FRAMEBUFFER, _surface.fbo);
        Gl.GetFramebufferAttachmentParameteriv(FRAMEBUFFER, STENCIL_ATTACHMENT, FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &bits);
        Gl.GetError();
        surfaceStencilBits = bits;
        if (bits < 8) EngineLog.Warning($"[Render] the offscreen surface has {bits} stencil bits; stencil masks will not work");
    }

    private Target CreateTarget(int w, int h, string what)
    {
        var t = new Target { width = w, height = h };
        uint id;
        Gl.GenTextures(1, &id);
        t.color = id;
        Gl.BindTexture(TEXTURE_2D, id);
        Gl.TexImage2D(TEXTURE_2D, 0, (int)RGBA8, w, h, 0, RGBA, UNSIGNED_BYTE, null);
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
        if (status != FRAMEBUFFER_COMPLETE) EngineLog.Error($"[Render] {what} framebuffer {w}x{h} is incomplete (0x{status:X})");
        Gl.ClearColor(0, 0, 0, 0);
        Gl.Clear(COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
        Gl.BindTexture(TEXTURE_2D, 0);
        return t;
    }

    private static void DeleteTarget(Target t)
    {
        uint id = t.fbo;
        Gl.DeleteFramebuffers(1, &id);
        id = t.color;
        Gl.DeleteTextures(1, &id);
        id = t.depthStencil;
        Gl.DeleteRenderbuffers(1, &id);
    }

    private Target TargetOf(RenderTexture? rt)
    {
        if (rt == null || !EngineObject.IsAlive(rt) || rt.isEmpty)
        {
            EnsureSurface(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
            return _surface!;
        }
        if (_targets.TryGetValue(rt.InstanceId, out var t) && t.width == rt.width && t.height == rt.height) return t;
        if (t != null) DeleteTarget(t);
        t = CreateTarget(rt.width, rt.height, $"render texture '{rt.name}'");
        _targets[rt.InstanceId] = t;
        return t;
    }

    private void Bind(Target t)
    {
        Gl.BindFramebuffer(FRAMEBUFFER, t.fbo);
        _targetW = t.width;
        _targetH = t.height;
    }

    // ---- passes -----------------------------------------------------------------------------------------

    public void ExecutePass(CameraPass pass)
    {
        var t = TargetOf(pass.target);
        Bind(t);
        var vp = pass.viewport;
        int vx = (int)MathF.Round(vp.x), vy = (int)MathF.Round(vp.y), vw = (int)MathF.Round(vp.width), vh = (int)MathF.Round(vp.height);
        if (vw <= 0 || vh <= 0) (vx, vy, vw, vh) = (0, 0, t.width, t.height);
        Gl.Viewport(vx, vy, vw, vh);
        var partial = vx > 0 || vy > 0 || vx + vw < t.width || vy + vh < t.height;
        if (partial)
        {
            Gl.Enable(SCISSOR_TEST);
            Gl.Scissor(vx, vy, vw, vh);
        }
        else Gl.Disable(SCISSOR_TEST);
        Clear(pass.clearFlags, pass.backgroundColor);
        _context = pass;
        foreach (var item in pass.items) Draw(item, pass, vx, vy, vw, vh, partial);
        Gl.Disable(SCISSOR_TEST);
    }

    private static void Clear(CameraClear flags, Color background)
    {
        Gl.DepthMask(1);
        Gl.StencilMask(0xFF);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearDepth(1.0);
        Gl.ClearStencil(0);
        switch (flags)
        {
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
        var t = TargetOf(blit.destination);
        Bind(t);
        Gl.Viewport(0, 0, t.width, t.height);
        Gl.Disable(SCISSOR_TEST);
        var item = new DrawItem { mesh = Quad(), passIndex = blit.pass };
        DrawListBuilder.SetMaterial(item, blit.material);
        var ctx = new CameraPass { targetWidth = t.width, targetHeight = t.height, view = Matrix4x4.identity, projection = Matrix4x4.identity };
        Draw(item, ctx, 0, 0, t.width, t.height, false, identityMvp: true);
    }

    public void DrawNow(DrawItem item, CameraPass? context)
    {
        var t = TargetOf(RenderTexture.active);
        Bind(t);
        Gl.Viewport(0, 0, t.width, t.height);
        Draw(item, context ?? _context, 0, 0, t.width, t.height, false);
    }

    private Mesh Quad()
    {
        if (_quad != null && EngineObject.IsAlive(_quad)) return _quad;
        _quad = new Mesh { name = "blit quad", keepAlive = true };
        _quad.SetVertices(new Vector3[] { new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0) });
        _quad.SetUVs(0, new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) });
        _quad.SetColors(new[] { Color.white, Color.white, Color.white, Color.white });
        _quad.SetTriangles(new List<int> { 0, 1, 2, 2, 3, 0 }, 0);
        return _quad;
    }

    private void Draw(DrawItem item, CameraPass pass, int vx, int vy, int vw, int vh, bool scissored, bool identityMvp = false)
    {
        var mesh = item.mesh;
        if (mesh == null || !EngineObject.IsAlive(mesh) || !mesh.Validate(item.subMesh)) return;
        var gpu = Upload(mesh);
        if ((uint)item.subMesh >= (uint)gpu.counts.Length || gpu.counts[item.subMesh] == 0) return;
        var passes = item.passes;
        var keywords = item.variant?.keywords ?? [];
        var useError = passes.Count == 0;
        for (var pi = 0; pi < (useError ? 1 : passes.Count); pi++)
        {
            Program? prog;
            RenderState state;
            if (useError)
            {
                prog = ErrorProgram();
                state = RenderState.Opaque;
            }
            else
            {
                var sp = passes[pi];
                prog = ProgramFor(sp, keywords, item.shader) ?? ErrorProgram();
                state = item.GetRenderState(sp);
            }
            if (prog == null) return;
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
            Gl.UseProgram(prog.id);
            SetEngineUniforms(prog, item, pass, identityMvp);
            SetProperties(prog, item);
            Gl.BindVertexArray(gpu.vao);
            if (!mesh.hasColors) Gl.VertexAttrib4f(3, 1, 1, 1, 1);
            for (uint ch = 0; ch < 4; ch++)
                if (!mesh.HasUVs((int)ch)) Gl.VertexAttrib4f(ch == 0 ? 1u : 4u + ch, 0, 0, 0, 0);
            if (!mesh.hasNormals) Gl.VertexAttrib4f(2, 0, 0, 1, 0);
            if (!mesh.hasTangents) Gl.VertexAttrib4f(4, 1, 0, 0, 1);
            Gl.BindBuffer(ELEMENT_ARRAY_BUFFER, gpu.ebo[item.subMesh]);
            var mode = mesh.GetTopology(item.subMesh) == MeshTopology.Lines ? LINES : TRIANGLES;
            Gl.DrawElements(mode, gpu.counts[item.subMesh], UNSIGNED_INT, null);
            _frameDraws++;
            _frameVertices += mesh.vertexCount;
        }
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

    private static void ApplyState(RenderState s)
    {
        if (s.blend is { } b)
        {
            Gl.Enable(BLEND);
            Gl.BlendFunc(Blend(b.src), Blend(b.dst));
        }
        else Gl.Disable(BLEND);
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
            Gl.StencilFunc(Compare(st.compare), st.reference, (uint)st.readMask);
            Gl.StencilOp(Op(st.fail), Op(st.zFail), Op(st.pass));
            Gl.StencilMask((uint)st.writeMask);
        }
    }

    private static byte Flag(ColorWriteMask m, ColorWriteMask bit) => (m & bit) != 0 ? (byte)1 : (byte)0;

    // ---- uniforms ---------------------------------------------------------------------------------------

    private void SetEngineUniforms(Program p, DrawItem item, CameraPass pass, bool identity)
    {
        var model = identity ? Matrix4x4.identity : item.objectToWorld;
        var view = identity ? Matrix4x4.identity : pass.view;
        var proj = identity ? Matrix4x4.identity : pass.projection;
        var viewProj = proj * view;
        Matrix(p.objectToWorld, model);
        if (p.worldToObject >= 0) Matrix(p.worldToObject, model.inverse);
        Matrix(p.view, view);
        Matrix(p.proj, proj);
        Matrix(p.viewProj, viewProj);
        Matrix(p.mvp, viewProj * model);
        Matrix(p.objectToCanvas, item.objectToCanvas);
        var c = pass.cameraPosition;
        Vec(p.cameraPos, new Vector4(c.x, c.y, c.z, 1));
        Vec(p.screen, new Vector4(_targetW, _targetH, 1f / Math.Max(1, _targetW), 1f / Math.Max(1, _targetH)));
        var t = Time.time;
        Vec(p.time, new Vector4(t / 20f, t, 2 * t, 3 * t));
        Vec(p.clipRect, item.hasClipRect ? item.clipRect : new Vector4(-1e9f, -1e9f, 1e9f, 1e9f));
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
        Gl.UniformMatrix4fv(loc, 1, 0, &m.m00);
    }

    private static void Vec(int loc, Vector4 v)
    {
        if (loc < 0) return;
        Gl.Uniform4fv(loc, 1, &v.x);
    }

    private void SetProperties(Program p, DrawItem item)
    {
        _ids.Clear();
        item.CollectPropertyIds(_ids);
        var unit = 0;
        foreach (var id in _ids)
        {
            var loc = Location(p, id);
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
                    if (unit >= MaxTextureUnits) break;
                    var tex = v.texture;
                    if (tex == null || !EngineObject.IsAlive(tex)) tex = Texture2D.white;
                    Gl.ActiveTexture(TEXTURE0 + (uint)unit);
                    Gl.BindTexture(TEXTURE_2D, TextureId(tex));
                    Gl.Uniform1i(loc, unit);
                    var texel = Location(p, ShaderProps.ToId(ShaderProps.ToName(id) + "_TexelSize"));
                    if (texel >= 0) Vec(texel, tex.texelSize);
                    unit++;
                    break;
            }
        }
        Gl.ActiveTexture(TEXTURE0);
    }

    private static int Location(Program p, int id)
    {
        if (p.locations.TryGetValue(id, out var loc)) return loc;
        loc = UniformLocation(p.id, ShaderProps.ToName(id));
        p.locations[id] = loc;
        return loc;
    }

    private static int UniformLocation(uint program, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Gl.GetUniformLocation(program, b);
    }

    // ---- programs ---------------------------------------------------------------------------------------

    private const string VertexPrelude = """
        #version 330 core
        layout(location = 0) in vec3 a_Position;
        layout(location = 1) in vec4 a_UV0;
        layout(location = 2) in vec3 a_Normal;
        layout(location = 3) in vec4 a_Color;
        layout(location = 4) in vec4 a_Tangent;
        layout(location = 5) in vec4 a_UV1;
        layout(location = 6) in vec4 a_UV2;
        layout(location = 7) in vec4 a_UV3;

        """;

    private const string EngineUniforms = """
        uniform mat4 e_ObjectToWorld, e_WorldToObject, e_View, e_Proj, e_ViewProj, e_MVP, e_ObjectToCanvas;
        uniform vec4 e_CameraPos;
        uniform vec4 e_Screen;
        uniform vec4 e_Time;
        uniform vec4 e_ClipRect;
        uniform vec4 e_Fog;
        uniform vec4 e_FogColor, e_Ambient;

        """;

    private Program? ProgramFor(ShaderPass pass, string[] keywords, Shader shader)
    {
        var key = (pass, string.Join(' ', keywords));
        if (_programs.TryGetValue(key, out var p)) return p;
        var defines = new StringBuilder();
        foreach (var k in keywords) defines.Append("#define ").Append(k).Append(" 1\n");
        p = Link(VertexPrelude + EngineUniforms + defines + pass.vertexSource,
            "#version 330 core\n" + EngineUniforms + defines + pass.fragmentSource, out var log);
        if (p == null)
        {
            var what = $"{shader?.name}{(keywords.Length > 0 ? " [" + key.Item2 + "]" : "")}";
            if (_reported.Add("shader:" + what))
                EngineLog.Error($"shader '{what}' does not compile; drawing it with {BuiltinShaders.ErrorName}: {FirstLine(log)}");
        }
        _programs[key] = p;
        return p;
    }

    private static string FirstLine(string log)
    {
        var s = log.Trim();
        var nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].Trim();
    }

    private Program? ErrorProgram()
    {
        if (_error != null) return _error;
        var pass = BuiltinShaders.error.subShaders[0].passes[0];
        _error = Link(VertexPrelude + EngineUniforms + pass.vertexSource, "#version 330 core\n" + EngineUniforms + pass.fragmentSource, out var log);
        if (_error == null && _reported.Add("error shader")) EngineLog.Error("the error shader does not compile: " + FirstLine(log));
        return _error;
    }

    /// <summary>Compiles and links a program; null with the compiler's log when it fails.</summary>
    private static Program? Link(string vs, string fs, out string log)
    {
        log = "";
        var v = CompileStage(VERTEX_SHADER, vs, ref log);
        var f = v == 0 ? 0 : CompileStage(FRAGMENT_SHADER, fs, ref log);
        if (v == 0 || f == 0)
        {
            if (v != 0) Gl.DeleteShader(v);
            return null;
        }
        var id = Gl.CreateProgram();
        Gl.AttachShader(id, v);
        Gl.AttachShader(id, f);
        Gl.LinkProgram(id);
        Gl.DeleteShader(v);
        Gl.DeleteShader(f);
        int ok;
        Gl.GetProgramiv(id, LINK_STATUS, &ok);
        if (ok == 0)
        {
            log = InfoLog(id, program: true);
            Gl.DeleteProgram(id);
            return null;
        }
        var p = new Program { id = id };
        p.objectToWorld = UniformLocation(id, "e_ObjectToWorld");
        p.worldToObject = UniformLocation(id, "e_WorldToObject");
        p.view = UniformLocation(id, "e_View");
        p.proj = UniformLocation(id, "e_Proj");
        p.viewProj = UniformLocation(id, "e_ViewProj");
        p.mvp = UniformLocation(id, "e_MVP");
        p.objectToCanvas = UniformLocation(id, "e_ObjectToCanvas");
        p.cameraPos = UniformLocation(id, "e_CameraPos");
        p.screen = UniformLocation(id, "e_Screen");
        p.time = UniformLocation(id, "e_Time");
        p.clipRect = UniformLocation(id, "e_ClipRect");
        p.fog = UniformLocation(id, "e_Fog");
        p.fogColor = UniformLocation(id, "e_FogColor");
        p.ambient = UniformLocation(id, "e_Ambient");
        return p;
    }

    private static uint CompileStage(uint type, string source, ref string log)
    {
        var s = Gl.CreateShader(type);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* b = bytes)
        {
            var ptr = b;
            var len = bytes.Length;
            Gl.ShaderSource(s, 1, &ptr, &len);
        }
        Gl.CompileShader(s);
        int ok;
        Gl.GetShaderiv(s, COMPILE_STATUS, &ok);
        if (ok != 0) return s;
        log = (type == VERTEX_SHADER ? "vertex: " : "fragment: ") + InfoLog(s, program: false);
        Gl.DeleteShader(s);
        return 0;
    }

    private static string InfoLog(uint id, bool program)
    {
        int len;
        if (program) Gl.GetProgramiv(id, INFO_LOG_LENGTH, &len);
        else Gl.GetShaderiv(id, INFO_LOG_LENGTH, &len);
        if (len <= 1) return "(no log)";
        var buf = new byte[len];
        fixed (byte* b = buf)
        {
            if (program) Gl.GetProgramInfoLog(id, len, &len, b);
            else Gl.GetShaderInfoLog(id, len, &len, b);
        }
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, len));
    }

    // ---- meshes and textures ----------------------------------------------------------------------------

    private GpuMesh Upload(Mesh mesh)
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
        var usage = mesh.isDynamic ? DYNAMIC_DRAW : STATIC_DRAW;
        Gl.BindVertexArray(g.vao);
        Channel(g, 0, 3, MemoryMarshal.AsBytes(mesh.positionSpan), usage, true);
        Channel(g, 1, 4, MemoryMarshal.AsBytes(mesh.UVSpan(0)), usage, mesh.HasUVs(0));
        Channel(g, 2, 3, MemoryMarshal.AsBytes(mesh.normalSpan), usage, mesh.hasNormals);
        Channel(g, 3, 4, MemoryMarshal.AsBytes(mesh.colorSpan), usage, mesh.hasColors);
        Channel(g, 4, 4, MemoryMarshal.AsBytes(mesh.tangentSpan), usage, mesh.hasTangents);
        for (var ch = 1; ch < 4; ch++)
            Channel(g, (uint)(4 + ch), 4, MemoryMarshal.AsBytes(mesh.UVSpan(ch)), usage, mesh.HasUVs(ch));
        Gl.BindVertexArray(0);
        var subs = mesh.subMeshCount;
        if (g.ebo.Length != subs)
        {
            if (g.ebo.Length > 0) fixed (uint* e = g.ebo) Gl.DeleteBuffers(g.ebo.Length, e);
            g.ebo = new uint[subs];
            if (subs > 0) fixed (uint* e = g.ebo) Gl.GenBuffers(subs, e);
            g.counts = new int[subs];
        }
        for (var s = 0; s < subs; s++)
        {
            var idx = mesh.IndexSpan(s);
            g.counts[s] = idx.Length;
            Gl.BindBuffer(ELEMENT_ARRAY_BUFFER, g.ebo[s]);
            fixed (int* ip = idx) Gl.BufferData(ELEMENT_ARRAY_BUFFER, idx.Length * 4, ip, usage);
        }
        Gl.BindBuffer(ELEMENT_ARRAY_BUFFER, 0);
        return g;
    }

    private static void Channel(GpuMesh g, uint location, int size, ReadOnlySpan<byte> data, uint usage, bool present)
    {
        if (!present || data.IsEmpty)
        {
            Gl.DisableVertexAttribArray(location);
            return;
        }
        Gl.BindBuffer(ARRAY_BUFFER, g.vbo[location]);
        fixed (byte* d = data) Gl.BufferData(ARRAY_BUFFER, data.Length, d, usage);
        Gl.VertexAttribPointer(location, size, FLOAT, 0, 0, null);
        Gl.EnableVertexAttribArray(location);
        Gl.BindBuffer(ARRAY_BUFFER, 0);
    }

    private uint TextureId(Texture tex)
    {
        if (tex is RenderTexture rt) return TargetOf(rt).color;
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

    // ---- reads and releases -----------------------------------------------------------------------------

    public void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Color32[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Array.Clear(into);
        var t = TargetOf(source);
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(t.width, x + w), y1 = Math.Min(t.height, y + h);
        if (x1 <= x0 || y1 <= y0 || into.Length < w * h) return;
        var row = new Color32[x1 - x0];
        Gl.BindFramebuffer(READ_FRAMEBUFFER, t.fbo);
        Gl.PixelStorei(PACK_ALIGNMENT, 1);
        for (var yy = y0; yy < y1; yy++)
        {
            fixed (Color32* p = row) Gl.ReadPixels(x0, yy, row.Length, 1, RGBA, UNSIGNED_BYTE, p);
            Array.Copy(row, 0, into, (yy - y) * w + (x0 - x), row.Length);
        }
        Gl.BindFramebuffer(READ_FRAMEBUFFER, 0);
    }

    public void WarmUp(Shader shader, string[] keywords)
    {
        var variant = ShaderVariantKey.Of(shader, keywords);
        var sub = variant.subShader;
        if (sub == null) return;
        foreach (var pass in sub.passes) ProgramFor(pass, variant.keywords, shader);
    }

    public void Release(EngineObject resource)
    {
        ReleaseById(resource.InstanceId);
        if (resource is Shader s)
            foreach (var key in _programs.Keys.Where(k => s.subShaders.Any(sub => sub.passes.Contains(k.pass))).ToList())
            {
                if (_programs.Remove(key, out var p) && p != null) Gl.DeleteProgram(p.id);
            }
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p != null) Gl.DeleteProgram(p.id);
        _programs.Clear();
        foreach (var id in _meshes.Keys.Concat(_textures.Keys).Concat(_targets.Keys).ToList())
            ReleaseById(id);
        if (_surface != null) DeleteTarget(_surface);
        _surface = null;
    }

    private void ReleaseById(int id)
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
        if (_targets.Remove(id, out var rt)) DeleteTarget(rt);
    }
}

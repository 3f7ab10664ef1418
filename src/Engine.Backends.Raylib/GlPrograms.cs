/*
 * Turns shader passes into linked GL programs and caches them by pass and keywords. For puts the
 * sources together, Link compiles both stages through CompileStage and looks up the engine's
 * uniforms, and the result is stored even when it is null. Callers then draw with the program from
 * Error. Location finds other uniforms by property id on first use. All of this calls through the
 * pointers in Gl, so Gl.Load must have succeeded and the GL context must be current.
 */
using System.Text;
using Engine.Core;
using Engine.Rendering;
using static Engine.Backends.Raylib.GlConst;

namespace Engine.Backends.Raylib;

/// <summary>
/// GL programs of shader passes, one per pass and keyword set, compiled on first use with the engine's
/// vertex inputs and uniforms in front of the pass's sources. A variant that fails to compile is reported
/// once and answered with null, so the caller draws it with the error program.
/// </summary>
internal sealed unsafe class GlPrograms
{
    internal sealed class Program
    {
        public uint id;
        /// <summary>
        /// Maps a shader property id to its uniform location in this program; -1 is stored too, for
        /// properties the program does not use.
        /// </summary>
        public readonly Dictionary<int, int> locations = new();
        public int objectToWorld, worldToObject, view, proj, viewProj, mvp, objectToCanvas, cameraPos, screen, time, clipRect, fog, fogColor, ambient;
    }

    /// <summary>
    /// A null value marks a variant that failed, which differs from a key that is absent and not
    /// yet tried.
    /// </summary>
    private readonly Dictionary<(ShaderPass pass, string keywords), Program?> _programs = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Program? _error;

    /// <summary>
    /// The version directive must come before any other code, so this text goes first. The fixed
    /// locations give every program the same attribute slots, so vertex setup must use the same
    /// numbers.
    /// </summary>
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

    /// <summary>
    /// Added to both stages. A uniform that neither stage uses gets location -1, and setting it
    /// does nothing.
    /// </summary>
    private const string EngineUniforms = """
        uniform mat4 e_ObjectToWorld, e_WorldToObject, e_View, e_Proj, e_ViewProj, e_MVP, e_ObjectToCanvas;
        uniform vec4 e_CameraPos;
        uniform vec4 e_Screen;
        uniform vec4 e_Time;
        uniform vec4 e_ClipRect;
        uniform vec4 e_Fog;
        uniform vec4 e_FogColor, e_Ambient;

        """;

    public Program? For(ShaderPass pass, string[] keywords, Shader shader)
    {
        // The keywords FOG and LIT give the key "FOG LIT". Their order is part of the key, so the
        // same set in another order is compiled separately.
        var key = (pass, string.Join(' ', keywords));
        if (_programs.TryGetValue(key, out var p)) return p;
        var defines = new StringBuilder();
        // Keyword FOG becomes "#define FOG 1". The defines stand ahead of the pass's source so
        // that its #if and #ifdef tests see them.
        foreach (var k in keywords) defines.Append("#define ").Append(k).Append(" 1\n");
        p = Link(VertexPrelude + EngineUniforms + defines + pass.vertexSource,
            "#version 330 core\n" + EngineUniforms + defines + pass.fragmentSource, out var log);
        if (p == null)
        {
            var what = $"{shader?.name}{(keywords.Length > 0 ? " [" + key.Item2 + "]" : "")}";
            // Add returns false for a text already present, so several failing passes of one
            // shader and keyword set log a single error.
            if (_reported.Add("shader:" + what))
                EngineLog.Error($"shader '{what}' does not compile; drawing it with {BuiltinShaders.ErrorName}: {FirstLine(log)}");
        }
        // Storing null as well keeps a broken variant from being compiled again on every draw.
        _programs[key] = p;
        return p;
    }

    private static string FirstLine(string log)
    {
        var s = log.Trim();
        var nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].Trim();
    }

    public Program? Error()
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
        // The fragment stage is skipped after a vertex failure, so the log keeps the vertex
        // message.
        var f = v == 0 ? 0 : CompileStage(FRAGMENT_SHADER, fs, ref log);
        if (v == 0 || f == 0)
        {
            // Only the vertex shader can be left over here, since the fragment stage is compiled
            // only after it succeeded.
            if (v != 0) Gl.DeleteShader(v);
            return null;
        }
        var id = Gl.CreateProgram();
        Gl.AttachShader(id, v);
        Gl.AttachShader(id, f);
        Gl.LinkProgram(id);
        // GL keeps an attached shader alive until its program is deleted, so the stages can be
        // released now, whether or not the link worked.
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
        // Locations are assigned by the link, so they are read only after it has succeeded.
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

    /// <summary>
    /// Returns the shader's name, or 0 after writing the log prefixed with its stage; on success
    /// the log is left alone.
    /// </summary>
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
        // The length counts the terminating zero, so 1 means an empty log.
        if (len <= 1) return "(no log)";
        var buf = new byte[len];
        fixed (byte* b = buf)
        {
            // The call overwrites len with the number of bytes written, without the terminating
            // zero, so the decoded string does not end in one.
            if (program) Gl.GetProgramInfoLog(id, len, &len, b);
            else Gl.GetShaderInfoLog(id, len, &len, b);
        }
        return Encoding.UTF8.GetString(buf, 0, Math.Max(0, len));
    }

    /// <summary>
    /// Asks the driver once per property and program, then answers from the program's own table.
    /// </summary>
    public static int Location(Program p, int id)
    {
        if (p.locations.TryGetValue(id, out var loc)) return loc;
        loc = UniformLocation(p.id, ShaderProps.ToName(id));
        p.locations[id] = loc;
        return loc;
    }

    public static int UniformLocation(uint program, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return Gl.GetUniformLocation(program, b);
    }

    /// <summary>Compiles every pass of the variant of <paramref name="shader"/> that <paramref name="keywords"/> select.</summary>
    public void WarmUp(Shader shader, string[] keywords)
    {
        // Picks the subshader and keywords first, so that For stores the programs under the
        // keywords of the selected variant.
        var variant = ShaderVariantKey.Of(shader, keywords);
        var sub = variant.subShader;
        if (sub == null) return;
        foreach (var pass in sub.passes) For(pass, variant.keywords, shader);
    }

    /// <summary>Deletes the programs of every pass of <paramref name="s"/>.</summary>
    public void Release(Shader s)
    {
        // Matches on the pass alone, which covers all its keyword variants. ToList takes a
        // snapshot, so the loop does not enumerate the dictionary it removes from.
        foreach (var key in _programs.Keys.Where(k => s.subShaders.Any(sub => sub.passes.Contains(k.pass))).ToList())
        {
            if (_programs.Remove(key, out var p) && p != null) Gl.DeleteProgram(p.id);
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p != null) Gl.DeleteProgram(p.id);
        // Emptying the table keeps a second call from deleting the same ids again.
        _programs.Clear();
    }
}

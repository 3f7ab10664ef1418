using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Immediate drawing: blits between textures and single mesh draws. Blits issued outside the render step
/// (during the frame's update phases) are queued and run, in call order, before the frame's first camera;
/// blits inside the render step (camera hooks, image effects) run at once. Reading pixels runs the queue first.
/// </summary>
public static class Gfx
{
    private static readonly List<BlitCommand> Pending = new();
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static Material? _blitMaterial;
    private static bool _inRender;

    /// <summary>Copies <paramref name="src"/> into <paramref name="dst"/> (null: the screen) through the built-in blit shader.</summary>
    public static void Blit(Texture src, RenderTexture? dst) => Blit(src, dst, BlitMaterial, -1);

    /// <summary>A full-target quad through <paramref name="mat"/> with <c>_MainTex</c> = <paramref name="src"/>.</summary>
    public static void Blit(Texture src, RenderTexture? dst, Material mat, int pass = -1)
    {
        if (src == null || !EngineObject.IsAlive(src))
        {
            EngineLog.Error("Gfx.Blit: the source texture is missing or destroyed");
            return;
        }
        if (mat == null || !EngineObject.IsAlive(mat))
        {
            EngineLog.Error("Gfx.Blit: the material is missing or destroyed");
            return;
        }
        if (dst != null && !EngineObject.IsAlive(dst))
        {
            EngineLog.Error("Gfx.Blit: the destination render texture is destroyed");
            return;
        }
        mat.mainTexture = src;
        if (dst != null && ReferenceEquals(src, dst))
        {
            // Reading and writing one texture: go through a temporary.
            if (Warned.Add("self:" + dst.name)) EngineLog.Warning($"Gfx.Blit of '{dst.name}' into itself goes through a temporary");
            var tmp = RenderTexture.GetTemporary(dst.width, dst.height, 0, dst.format);
            BlitMaterial.mainTexture = src;
            Submit(Command(src, tmp, BlitMaterial, -1));
            mat.mainTexture = tmp;
            Submit(Command(tmp, dst, mat, pass));
            RenderTexture.ReleaseTemporary(tmp);
            return;
        }
        Submit(Command(src, dst, mat, pass));
    }

    /// <summary>A blit that runs later keeps the material's values of now.</summary>
    private static BlitCommand Command(Texture src, RenderTexture? dst, Material mat, int pass)
    {
        if (_inRender) return new BlitCommand(src, dst, mat, pass);
        var values = new PropertyTable();
        values.CopyFrom(mat.properties);
        return new BlitCommand(src, dst, mat, pass) { properties = values };
    }

    /// <summary>Draws <paramref name="m"/> now into the active render texture (or the screen).</summary>
    public static void DrawMeshNow(Mesh m, Matrix4x4 world, Material mat, int pass = 0)
    {
        if (m == null || !EngineObject.IsAlive(m) || mat == null || !EngineObject.IsAlive(mat))
        {
            EngineLog.Error("Gfx.DrawMeshNow: mesh or material missing");
            return;
        }
        FlushPending(RenderBackends.current);
        for (var s = 0; s < m.subMeshCount; s++)
        {
            if (!m.Validate(s)) continue;
            var item = new DrawItem { mesh = m, subMesh = s, objectToWorld = world, passIndex = pass };
            DrawListBuilder.SetMaterial(item, mat);
            item.renderQueue = mat.renderQueue;
            Guard.Run(item, () => RenderBackends.current.DrawNow(item, null));
        }
    }

    /// <summary>The shared material of the built-in blit shader.</summary>
    public static Material BlitMaterial =>
        _blitMaterial != null && EngineObject.IsAlive(_blitMaterial)
            ? _blitMaterial
            : _blitMaterial = new Material(BuiltinShaders.blit) { name = "Blit", keepAlive = true };

    private static void Submit(BlitCommand cmd)
    {
        if (!_inRender)
        {
            Pending.Add(cmd);
            return;
        }
        var b = RenderBackends.current;
        Guard.Run(b, () => b.Blit(cmd));
    }

    /// <summary>Runs queued blits (start of the render step, and before pixel reads).</summary>
    internal static void FlushPending(IRenderBackend backend)
    {
        if (Pending.Count == 0) return;
        var list = Pending.ToArray();
        Pending.Clear();
        // A static callback: a closure over the parameter would be made on every call, also with nothing pending.
        foreach (var c in list) Guard.Run(backend, static a => a.backend.Blit(a.c), (backend, c));
    }

    internal static void BeginRenderStep(IRenderBackend backend)
    {
        _inRender = true;
        FlushPending(backend);
    }

    internal static void EndRenderStep() => _inRender = false;

    internal static bool inRenderStep => _inRender;

    internal static void ResetStatics()
    {
        Pending.Clear();
        Warned.Clear();
        _blitMaterial = null;
        _inRender = false;
    }
}

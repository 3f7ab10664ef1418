using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A texture cameras and blits draw into. Depth buffers carry 8 stencil bits. Headless backends keep the
/// colour in <see cref="cpuPixels"/>. Temporaries are pooled by size, depth and format; a released one is
/// reused by the next matching request and destroyed after <see cref="TemporaryLifetimeFrames"/> frames unused.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Frames a released temporary stays pooled before it is destroyed.</summary>
    public const int TemporaryLifetimeFrames = 15;

    private static readonly List<Pooled> Pool = new();
    private static RenderTexture? _active;
    private bool _created;
    private Color32[]? _cpu;

    public RenderTexture(int w, int h, int depthBits, RenderTextureFormat f = RenderTextureFormat.Default)
    {
        (width, height) = CheckSize(w, h, "RenderTexture");
        depth = depthBits;
        format = f;
        name = "RenderTexture";
    }

    public int depth { get; }

    public RenderTextureFormat format { get; }

    /// <summary>Accepted for compatibility; always 1.</summary>
    public int antiAliasing
    {
        get => 1;
        set { }
    }

    /// <summary>True while the texture is a pooled temporary (in use or waiting for reuse).</summary>
    public bool isTemporary { get; private set; }

    public bool Create()
    {
        this.ThrowIfDestroyed("Create");
        if (isEmpty) return false;
        _created = true;
        return true;
    }

    public bool IsCreated() => _created && !IsDestroyed;

    /// <summary>Frees the GPU storage; the next use creates it again.</summary>
    public void Release()
    {
        if (!_created) return;
        _created = false;
        _cpu = null;
        RenderBackends.Release(this);
    }

    public void DiscardContents() { }

    /// <summary>
    /// The colour buffer kept on the CPU by headless backends (bottom row first), created on first use. The
    /// window backend does not fill it.
    /// </summary>
    public Color32[] cpuPixels
    {
        get
        {
            if (!_created) Create();
            return _cpu ??= new Color32[width * height];
        }
    }

    /// <summary>Marks the contents as changed (the backend wrote them).</summary>
    public void MarkContentsChanged() => BumpVersion();

    /// <summary>The render texture reads and <see cref="Gfx"/> calls use; null is the screen.</summary>
    public static RenderTexture? active
    {
        get => _active != null && IsAlive(_active) ? _active : null;
        set => _active = value;
    }

    // ---- temporaries ------------------------------------------------------------------------------------

    public static RenderTexture GetTemporary(int w, int h, int depthBits = 0, RenderTextureFormat f = default,
        RenderTextureReadWrite rw = default, int antiAliasing = 1)
    {
        for (var i = 0; i < Pool.Count; i++)
        {
            var p = Pool[i];
            if (p.inUse || !IsAlive(p.texture)) continue;
            var t = p.texture;
            if (t.width != Math.Max(0, w) || t.height != Math.Max(0, h) || t.depth != depthBits || t.format != f) continue;
            p.inUse = true;
            return t;
        }
        var rt = new RenderTexture(w, h, depthBits, f) { name = $"TempBuffer {w}x{h}", isTemporary = true };
        rt.Create();
        Pool.Add(new Pooled(rt) { inUse = true });
        return rt;
    }

    /// <summary>Returns a temporary to the pool. Textures that are not pooled temporaries are logged and ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null) return;
        foreach (var p in Pool)
        {
            if (!ReferenceEquals(p.texture, rt)) continue;
            if (!p.inUse) EngineLog.Warning($"render texture '{rt.name}' was released twice");
            p.inUse = false;
            p.releasedFrame = Time.frameCount;
            return;
        }
        EngineLog.Warning($"ReleaseTemporary of '{rt.name}', which is not a temporary render texture");
    }

    /// <summary>Number of pooled temporaries (in use or idle).</summary>
    public static int temporaryCount => Pool.Count;

    /// <summary>Destroys released temporaries that stayed unused for the lifetime; runs after the frame's destroy flush.</summary>
    internal static void ExpireTemporaries(int frame)
    {
        for (var i = Pool.Count - 1; i >= 0; i--)
        {
            var p = Pool[i];
            if (!IsAlive(p.texture))
            {
                Pool.RemoveAt(i);
                continue;
            }
            if (p.inUse || frame - p.releasedFrame < TemporaryLifetimeFrames) continue;
            Pool.RemoveAt(i);
            p.texture.isTemporary = false;
            DestroyNow(p.texture);
        }
    }

    internal static void ResetStatics()
    {
        foreach (var p in Pool)
            if (IsAlive(p.texture)) DestroyNow(p.texture);
        Pool.Clear();
        _active = null;
    }

    protected override void ReleaseResources()
    {
        _created = false;
        _cpu = null;
        if (ReferenceEquals(_active, this)) _active = null;
        base.ReleaseResources();
    }

    private sealed class Pooled(RenderTexture texture)
    {
        public readonly RenderTexture texture = texture;
        public bool inUse;
        public int releasedFrame;
    }
}

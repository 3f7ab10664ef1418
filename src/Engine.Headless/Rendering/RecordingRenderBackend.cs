using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Headless;

/// <summary>
/// The headless render backend: keeps the last frame's camera passes (items with their property values fixed
/// at submission), a log of blits and explicit camera renders, and the resource versions it was shown.
/// Render textures keep CPU colour buffers: a blit copies (nearest, scaled) and a camera clear fills them;
/// material passes are not executed. Reading the screen gives zeros and logs once.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<CameraPass> _frame = new();
    private CameraPass[] _last = [];
    private readonly List<BlitRecord> _blits = new();
    private readonly List<CameraPass> _manual = new();
    private readonly Dictionary<int, int> _uploads = new();
    private bool _warnedScreenRead;
    private readonly List<string> _calls = new();

    // Frozen passes of a frame come from one of two sets, used in turn: the set of the last completed frame
    // stays untouched while the next frame records into the other.
    private readonly List<CameraPass>[] _copies = [new(), new()];
    private readonly CameraPass[][] _lastArrays = [[], []];
    private int _copySet;
    private int _copiesUsed;
    private readonly Dictionary<string, string> _passLabels = new(StringComparer.Ordinal);
    private static readonly int MainTex = ShaderProps.ToId("_MainTex");

    /// <summary>
    /// The logs keep at most this many entries each, so long runs stay bounded: a full log drops its oldest quarter
    /// at once (dropping one entry per call would move the whole log on every pass of every frame).
    /// </summary>
    public const int LogLimit = 4096;

    /// <summary>A recorded blit with the material's property values at the time of the call.</summary>
    public sealed record BlitRecord(int frame, BlitCommand command, IReadOnlyDictionary<string, PropertyValue> properties);

    /// <summary>
    /// What one pass of a draw used: the object drawn, the program (shader name and enabled keywords) and the
    /// blend factors after the draw's and material's overrides (null: blending off).
    /// </summary>
    public sealed record DrawState(string objectName, string shader, string keywords, (BlendFactor src, BlendFactor dst)? blend);

    /// <summary>The program and blend of every pass of every draw of the last frame, in draw order.</summary>
    public IEnumerable<DrawState> LastDrawStates =>
        LastItems.SelectMany(i => i.passes.Select(p => new DrawState(i.objectName, i.shader.name, string.Join(' ', i.variant.keywords), i.GetRenderState(p).blend)));

    /// <summary>The passes of the last completed frame, in submission order.</summary>
    public CameraPass[] LastFrame => _last;

    /// <summary>The passes submitted so far in the frame being rendered.</summary>
    public IReadOnlyList<CameraPass> CurrentFrame => _frame;

    public IReadOnlyList<BlitRecord> Blits => _blits;

    /// <summary>Every pass and blit in call order: "pass:name", "blit:source->destination" (screen for null).</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Passes made by explicit <see cref="Camera.Render"/> calls.</summary>
    public IReadOnlyList<CameraPass> ManualRenders => _manual;

    public int framesRendered { get; private set; }

    /// <summary>The last version of a texture or mesh that a draw used (by instance id).</summary>
    public int UploadedVersion(EngineObject o) => _uploads.TryGetValue(o.InstanceId, out var v) ? v : 0;

    public int releasedCount { get; private set; }

    /// <summary>Items of the last frame, all passes in order.</summary>
    public IEnumerable<DrawItem> LastItems => _last.SelectMany(p => p.items);

    public void ClearLog()
    {
        _blits.Clear();
        _manual.Clear();
        _calls.Clear();
    }

    public void BeginFrame()
    {
        _frame.Clear();
        _copySet ^= 1;
        _copiesUsed = 0;
    }

    public void ExecutePass(CameraPass pass)
    {
        Append(_calls, PassLabel(pass.name));
        CameraPass frozen;
        if (pass.isManual)
        {
            // The manual log keeps its passes for many frames: they get copies of their own.
            frozen = pass.Freeze();
            Append(_manual, frozen);
        }
        else
        {
            var set = _copies[_copySet];
            if (_copiesUsed == set.Count) set.Add(new CameraPass());
            frozen = set[_copiesUsed++];
            pass.FreezeInto(frozen);
        }
        _frame.Add(frozen);
        foreach (var item in pass.items) NoteUploads(item);
        if (pass.target is { } rt && pass.clearFlags is CameraClear.SolidColor or CameraClear.Skybox)
            Fill(rt, pass.viewport, pass.backgroundColor);
    }

    public void Blit(BlitCommand blit)
    {
        var props = new Dictionary<string, PropertyValue>(StringComparer.Ordinal);
        var ids = new HashSet<int>();
        foreach (var (k, _) in blit.material.properties.entries) ids.Add(k);
        if (blit.properties != null) foreach (var (k, _) in blit.properties.entries) ids.Add(k);
        foreach (var p in blit.material.shader.properties) ids.Add(p.id);
        foreach (var id in ids)
        {
            if (blit.properties != null && blit.properties.TryGet(id, out var queued)) props[ShaderProps.ToName(id)] = queued;
            else if (blit.material.TryResolve(id, out var v)) props[ShaderProps.ToName(id)] = v;
        }
        Append(_blits, new BlitRecord(Time.frameCount, blit, props));
        Append(_calls, $"blit:{blit.source.name}->{blit.destination?.name ?? "screen"}");
        if (blit.destination is { } dst) Copy(blit.source, dst);
    }

    public void DrawNow(DrawItem item, CameraPass? context) => NoteUploads(item);

    public void EndFrame()
    {
        var last = _lastArrays[_copySet];
        if (last.Length != _frame.Count) last = _lastArrays[_copySet] = new CameraPass[_frame.Count];
        _frame.CopyTo(last);
        _last = last;
        _frame.Clear();
        framesRendered++;
    }

    public void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Color32[] into)
    {
        if (source == null)
        {
            if (!_warnedScreenRead)
            {
                _warnedScreenRead = true;
                EngineLog.Warning("headless: reading the screen gives a blank surface");
            }
            Array.Clear(into);
            return;
        }
        var src = source.cpuPixels;
        for (var row = 0; row < h; row++)
        for (var col = 0; col < w; col++)
        {
            int sx = x + col, sy = y + row;
            into[row * w + col] = (uint)sx < (uint)source.width && (uint)sy < (uint)source.height
                ? src[sy * source.width + sx]
                : default;
        }
    }

    public void WarmUp(Shader shader, string[] keywords) { }

    public void Release(EngineObject resource)
    {
        _uploads.Remove(resource.InstanceId);
        releasedCount++;
    }

    private string PassLabel(string name)
    {
        if (_passLabels.TryGetValue(name, out var label)) return label;
        if (_passLabels.Count >= LogLimit) _passLabels.Clear();
        return _passLabels[name] = "pass:" + name;
    }

    private static void Append<T>(List<T> log, T entry)
    {
        if (log.Count >= LogLimit) log.RemoveRange(0, log.Count - LogLimit * 3 / 4);
        log.Add(entry);
    }

    private void NoteUploads(DrawItem item)
    {
        if (item.mesh != null) _uploads[item.mesh.InstanceId] = item.mesh.version;
        if (item.TryGetProperty(MainTex, out var mt) && mt.texture is { } t) _uploads[t.InstanceId] = t.version;
    }

    private static void Fill(RenderTexture rt, Rect viewport, Color c)
    {
        var px = rt.cpuPixels;
        Color32 v = c;
        int x0 = Math.Max(0, (int)viewport.x), y0 = Math.Max(0, (int)viewport.y);
        int x1 = Math.Min(rt.width, (int)viewport.xMax), y1 = Math.Min(rt.height, (int)viewport.yMax);
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            px[y * rt.width + x] = v;
        rt.MarkContentsChanged();
    }

    /// <summary>Nearest-neighbour scaled copy of the source's CPU pixels into the destination.</summary>
    private static void Copy(Texture source, RenderTexture dst)
    {
        if (dst.isEmpty || source.isEmpty) return;
        ReadOnlySpan<Color32> src = source switch
        {
            RenderTexture r => r.cpuPixels,
            Texture2D t => t.uploadPixels,
            _ => default,
        };
        if (src.Length < source.width * source.height) return;
        var d = dst.cpuPixels;
        for (var y = 0; y < dst.height; y++)
        {
            var sy = Math.Min(source.height - 1, (int)((y + 0.5f) * source.height / dst.height));
            for (var x = 0; x < dst.width; x++)
            {
                var sx = Math.Min(source.width - 1, (int)((x + 0.5f) * source.width / dst.width));
                d[y * dst.width + x] = src[sy * source.width + sx];
            }
        }
        dst.MarkContentsChanged();
    }
}

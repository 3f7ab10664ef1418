using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A canvas's draws as the last emit made them: the items (owned and refilled, never rented from a pass), the
/// sub-draws each was made from, and which items join several graphics. Valid until the canvas's tree changes.
/// </summary>
internal sealed class CanvasDrawCache
{
    private readonly List<DrawItem> _pool = new();

    /// <summary>The kept items; the first <see cref="count"/> are in use.</summary>
    public List<DrawItem> items => _pool;

    public int count { get; private set; }

    /// <summary>Every sub-draw in draw order.</summary>
    public readonly List<CanvasDraw.Part> parts = new();

    /// <summary>For each sub-draw, the item it went into.</summary>
    public readonly List<int> partEntry = new();

    /// <summary>For each item: its sub-draws, its joined batch (−1: one sub-draw) and the shader it was made with.</summary>
    public readonly List<(int start, int count, int batch, Shader? shader)> entries = new();

    public bool valid;

    /// <summary>The scene observation the items were made at.</summary>
    public long seen = -1;

    /// <summary>Bumps at every remake; graphics remember the one that placed their sub-draws.</summary>
    public int generation;

    /// <summary>Joined batches used so far in this remake.</summary>
    public int batches;

    public void Invalidate() => valid = false;

    public void Begin(long observation)
    {
        seen = observation;
        generation++;
        count = 0;
        batches = 0;
        parts.Clear();
        partEntry.Clear();
        entries.Clear();
        valid = false;
    }

    public DrawItem Rent()
    {
        if (count == _pool.Count) _pool.Add(new DrawItem());
        var d = _pool[count++];
        d.Reset();
        return d;
    }

    public void AddEntry(int start, int n, int batch, Shader? shader) => entries.Add((start, n, batch, shader));

    /// <summary>False when a kept item's material was destroyed or given another shader since it was made.</summary>
    public bool ShadersUnchanged()
    {
        for (var i = 0; i < count; i++)
        {
            var m = _pool[i].material;
            if (m == null || !EngineObject.IsAlive(m) || !ReferenceEquals(m.shader, entries[i].shader)) return false;
        }
        return true;
    }
}

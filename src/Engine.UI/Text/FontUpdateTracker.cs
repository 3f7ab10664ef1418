/*
 * Maps each font, by reference, to the texts that draw with it, so that Notify can pass an atlas
 * rebuild on to them. Text calls Track when enabled and Untrack when disabled or destroyed; a new
 * font name does both.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Texts registered by their resolved font; they get <see cref="Text.FontTextureChanged"/> when its atlas is rebuilt.</summary>
public static class FontUpdateTracker
{
    private static readonly Dictionary<Font, List<Text>> Tracked = new(ReferenceEqualityComparer.Instance);

    public static void Track(Text t)
    {
        var f = t?.font;
        if (f == null) return;
        if (!Tracked.TryGetValue(f, out var list)) Tracked[f] = list = new List<Text>();
        if (!list.Contains(t!)) list.Add(t!);
    }

    public static void Untrack(Text t)
    {
        if (t == null) return;
        // Searches every list, because the text's font name may resolve to another font now than
        // when it was tracked.
        foreach (var list in Tracked.Values) list.Remove(t);
    }

    /// <summary>Texts tracked over all fonts.</summary>
    public static int trackedTotal => Tracked.Values.Sum(l => l.Count);

    public static int TrackedCount(Font f) => f != null && Tracked.TryGetValue(f, out var l) ? l.Count : 0;

    internal static void Notify(Font f)
    {
        if (!Tracked.TryGetValue(f, out var list)) return;
        // Iterates a copy, since a callback may track or untrack texts and so change the list.
        foreach (var t in list.ToArray())
            if (EngineObject.IsAlive(t)) Guard.Run(t, t.FontTextureChanged);
    }

    internal static void Reset() => Tracked.Clear();
}

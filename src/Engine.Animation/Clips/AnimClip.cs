/*
 * Holds curve bindings with a length and a wrap mode, and builds such clips from JSON. For the
 * asset kind, Decode gets a JSON node from the payload or the record's field and Create passes it
 * to FromJson, which can also be called directly. AddBinding, SetCurve and ClearCurves raise the
 * version; ClipPlayer compares it with the one its BoundClip was resolved for and resolves again
 * on a mismatch.
 */
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// Curves bound to properties of an object tree, played by a <see cref="ClipPlayer"/>. As an asset (kind
/// <c>clip</c>) its JSON payload, or its record's "clip" field, is
/// <c>{"length": s, "wrap": "once" | "loop" | "pingpong" | "clampforever", "bindings": [{"path", "type", "property", "curve"}]}</c>.
/// </summary>
public sealed class AnimClip : EngineObject
{
    private readonly List<ClipBinding> _bindings = new();

    public float length { get; set; }

    public ClipWrapMode wrapMode { get; set; } = ClipWrapMode.Once;

    public IReadOnlyList<ClipBinding> bindings => _bindings;

    /// <summary>Bumps when bindings change, so players resolve them again.</summary>
    internal int version { get; private set; }

    /// <summary>
    /// Appends without looking for duplicates and leaves length as it is. A clip whose length is 0
    /// is sampled at time 0, so callers set the length themselves or use SetCurve.
    /// </summary>
    public void AddBinding(ClipBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        _bindings.Add(binding);
        version++;
    }

    /// <summary>Adds a binding; the clip's length grows to the curve's last key.</summary>
    public void SetCurve(string relativePath, string componentType, string property, AnimCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        // Dropping the binding with the same path, type and property first makes the new curve
        // replace the old one. The version bump comes from AddBinding.
        _bindings.RemoveAll(b => b.relativePath == relativePath && b.componentType == componentType && b.property == property);
        AddBinding(new ClipBinding(relativePath, componentType, property, curve));
        // The length only grows here: replacing a curve that ends at 2 with one that ends at 1
        // leaves it at 2. A curve without keys adds nothing.
        if (curve.length > 0) length = Math.Max(length, curve[curve.length - 1].time);
    }

    /// <summary>
    /// Keeps length and wrapMode; the version bump makes players drop their old setters at the next
    /// sample.
    /// </summary>
    public void ClearCurves()
    {
        _bindings.Clear();
        version++;
    }

    // ---- asset kind ---------------------------------------------------------------------------------------

    internal static void RegisterAssetKind() => AssetKinds.Register("clip", AssetDecoder.From(Decode, Create));

    /// <summary>
    /// Returns the parsed node, or null when there is nothing to build from. JSON errors from
    /// either source are caught here and logged against the asset.
    /// </summary>
    private static object? Decode(AssetSource s)
    {
        try
        {
            if (s.asset.payload == null)
                return s.json.TryGetProperty("clip", out var f) ? JsonInput.Node(f.GetRawText()) : Fail(s, "has neither a payload nor a 'clip' field");
            var bytes = s.ReadPayload();
            return bytes == null ? null : JsonInput.Node(bytes);
        }
        catch (System.Text.Json.JsonException e)
        {
            return Fail(s, "is not valid JSON: " + e.Message);
        }
    }

    /// <summary>
    /// Returns null after logging so that Decode can report and leave in one expression.
    /// </summary>
    private static object? Fail(AssetSource s, string message)
    {
        s.Error(message);
        return null;
    }

    private static EngineObject? Create(AssetSource s, object? decoded)
    {
        if (decoded is not JsonNode node) return null;
        // The label with the bundle name serves the log messages of FromJson; the clip then takes
        // the bare asset name, by which ClipPlayer finds it.
        var clip = FromJson(node, $"{s.bundleName}/{s.name}");
        if (clip != null) clip.name = s.name;
        return clip;
    }

    /// <summary>Reads a clip; bad bindings are logged and left out; null (logged) when the shape is wrong.</summary>
    public static AnimClip? FromJson(JsonNode? node, string label)
    {
        if (node is not JsonObject o)
        {
            EngineLog.Error($"clip {label}: expected a JSON object");
            return null;
        }
        var clip = new AnimClip { name = label };
        // A negative, NaN or unreadable length is ignored, because only a value that passes len >=
        // 0 is stored.
        if (o["length"] != null && SerializedValues.TryReadFloat(o["length"], out var len) && len >= 0) clip.length = len;
        if (o["wrap"] is JsonValue w && w.TryGetValue(out string? ws))
        {
            if (JsonNames.TryEnum(w, out ClipWrapMode mode)) clip.wrapMode = mode;
            else EngineLog.Warning($"clip {label}: unknown wrap mode '{ws}', playing once");
        }
        if (o["bindings"] is JsonArray arr)
        {
            for (var i = 0; i < arr.Count; i++)
            {
                var b = arr[i] as JsonObject;
                // The kind is checked before the cast because casting a number or an object node
                // to string throws, which would abort the whole clip instead of one binding.
                var prop = b?["property"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? (string?)b["property"] : null;
                if (b == null || string.IsNullOrEmpty(prop) || !AnimCurve.TryFromJson(b["curve"], out var curve))
                {
                    EngineLog.Warning($"clip {label}: binding {i} is malformed and left out");
                    continue;
                }
                // A missing or empty type means Transform, and a missing path becomes "", the
                // player's own object.
                clip.AddBinding(new ClipBinding(Str(b, "path"), Str(b, "type") is { Length: > 0 } t ? t : "Transform", prop, curve));
                // Without a "length" key the latest last key decides: curves ending at 0.5 and 2
                // give a length of 2.
                if (o["length"] == null && curve.length > 0) clip.length = Math.Max(clip.length, curve[curve.length - 1].time);
            }
        }
        return clip;
    }

    /// <summary>
    /// Gives "" for a missing field and for one that is not a string, so callers need no null
    /// check.
    /// </summary>
    private static string Str(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}

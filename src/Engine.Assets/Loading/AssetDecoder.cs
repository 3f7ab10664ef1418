using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Turns one manifest record and its payload into engine objects. Loading runs in two steps:
/// <see cref="Decode"/> may run on a worker thread and must only read the source (payload parsing, image
/// decoding); <see cref="Create"/> runs on the main thread and makes the objects, resolves references and adds
/// sub-assets. A failing decoder logs why and returns null.
/// </summary>
public abstract class AssetDecoder
{
    /// <summary>Worker-thread step. The result is handed to <see cref="Create"/>. The default reads nothing.</summary>
    public virtual object? Decode(AssetSource source) => null;

    /// <summary>Main-thread step: the asset object, or null when it cannot be made.</summary>
    public abstract EngineObject? Create(AssetSource source, object? decoded);

    /// <summary>A decoder made of two functions (either may be a one-liner).</summary>
    public static AssetDecoder From(Func<AssetSource, object?> decode, Func<AssetSource, object?, EngineObject?> create) =>
        new FuncDecoder(decode, create);

    private sealed class FuncDecoder(Func<AssetSource, object?> decode, Func<AssetSource, object?, EngineObject?> create) : AssetDecoder
    {
        public override object? Decode(AssetSource source) => decode(source);
        public override EngineObject? Create(AssetSource source, object? decoded) => create(source, decoded);
    }
}

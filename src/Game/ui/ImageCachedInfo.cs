using Engine.Rendering;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>One request waiting for its atlas: a sprite name, an in-atlas fallback, exactly one target, a completion callback.</summary>
public sealed class ImageCachedInfo : IEquatable<ImageCachedInfo>
{
    public string id = "";
    public string? default_id;
    public Image? img;
    public SpriteRenderer? spr;
    public Action? loadCompleteCb;

    /// <summary>Equal when sprite name, both targets and the callback (same target object and method) are equal.</summary>
    public bool Equals(ImageCachedInfo? other) =>
        other != null && string.Equals(id, other.id, StringComparison.Ordinal) && ReferenceEquals(img, other.img)
        && ReferenceEquals(spr, other.spr) && Equals(loadCompleteCb, other.loadCompleteCb);

    public override bool Equals(object? obj) => Equals(obj as ImageCachedInfo);

    public override int GetHashCode() => HashCode.Combine(id, img, spr, loadCompleteCb);
}

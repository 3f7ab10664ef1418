/*
 * Keeps a list of source sprites, filled at construction, and answers reads with new Sprite
 * objects, so callers do not receive the stored ones. The copies refer to the same texture.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A named set of sprites. Reads hand out copies named "name(Clone)".</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly List<Sprite> _sprites = new();

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        this.name = name ?? "";
        _sprites.AddRange(sprites ?? []);
    }

    public int spriteCount => _sprites.Count;

    public Sprite[] GetSprites()
    {
        var r = new Sprite[_sprites.Count];
        for (var i = 0; i < r.Length; i++) r[i] = _sprites[i].Copy(_sprites[i].name + "(Clone)");
        return r;
    }

    /// <summary>
    /// Fills at most into.Length slots and returns the number written: 5 sprites and 3 slots give
    /// 3. Slots past that count are left as they were.
    /// </summary>
    public int GetSprites(Sprite[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var n = Math.Min(into.Length, _sprites.Count);
        for (var i = 0; i < n; i++) into[i] = _sprites[i].Copy(_sprites[i].name + "(Clone)");
        return n;
    }

    /// <summary>A copy of the sprite named <paramref name="spriteName"/> (exact, else case-insensitive), or null.</summary>
    public Sprite? GetSprite(string spriteName)
    {
        var s = _sprites.Find(x => string.Equals(x.name, spriteName, StringComparison.Ordinal))
                ?? _sprites.Find(x => string.Equals(x.name, spriteName, StringComparison.OrdinalIgnoreCase));
        return s?.Copy(s.name + "(Clone)");
    }

    /// <summary>
    /// Accepts the stored name or the name of a copy, so both "Icon" and "Icon(Clone)" match a
    /// stored "Icon"; case matters.
    /// </summary>
    public bool CanBindTo(Sprite s) => s != null && _sprites.Exists(x => x.name == s.name || x.name + "(Clone)" == s.name);
}

namespace Engine.Skeletal;

/// <summary>Pages and named regions the attachments draw from.</summary>
public sealed class SkelAtlas
{
    public readonly List<AtlasPage> pages = new();
    public readonly List<AtlasRegion> regions = new();

    public AtlasRegion? FindRegion(string? name)
    {
        if (name == null) return null;
        foreach (var r in regions) if (r.name == name) return r;
        return null;
    }

    /// <summary>Adds a region of <paramref name="page"/> given in page pixels from the top-left; uvs are computed v-up.</summary>
    public AtlasRegion AddRegion(AtlasPage page, string name, int x, int y, int w, int h, bool rotate = false)
    {
        float pw = Math.Max(1, page.width), ph = Math.Max(1, page.height);
        var r = new AtlasRegion
        {
            page = page, name = name, x = x, y = y, width = w, height = h, rotate = rotate,
            originalWidth = w, originalHeight = h, index = regions.Count,
            u = x / pw, v = 1f - y / ph, u2 = (x + w) / pw, v2 = 1f - (y + h) / ph,
        };
        regions.Add(r);
        return r;
    }
}

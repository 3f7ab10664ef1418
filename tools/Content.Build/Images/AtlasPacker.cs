namespace Content.Build;

/// <summary>
/// Deterministic shelf packer: images sorted by height (tallest first) then name (ordinal), placed left to right
/// on shelves from the bottom of square power-of-two pages, with padding around every image. The smallest page
/// that takes everything is used; what does not fit on a page of the maximum size goes to further pages.
/// </summary>
public static class AtlasPacker
{
    public const int DefaultPadding = 2;

    public static IReadOnlyList<AtlasPage> Pack(IEnumerable<(string Name, Image Image)> images, int maxSize = 2048,
        int padding = DefaultPadding)
    {
        if (maxSize <= 0 || (maxSize & (maxSize - 1)) != 0) throw new ArgumentException("maximum page size must be a power of two", nameof(maxSize));
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var items = images.OrderByDescending(i => i.Image.height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, image) in items)
        {
            if (!names.Add(name)) throw new ArgumentException($"duplicate atlas image name '{name}'", nameof(images));
            if (image.width + 2 * padding > maxSize || image.height + 2 * padding > maxSize)
                throw new ArgumentException($"image '{name}' ({image.width}x{image.height}) does not fit a {maxSize} page", nameof(images));
        }

        var byName = items.ToDictionary(i => i.Name, i => i.Image, StringComparer.Ordinal);
        var pages = new List<AtlasPage>();
        while (items.Count > 0)
        {
            var area = items.Sum(i => (long)(i.Image.width + padding) * (i.Image.height + padding));
            // The page must take the largest image on each axis, whatever the total area says.
            var side = items.Max(i => Math.Max(i.Image.width, i.Image.height) + 2 * padding);
            var size = 1;
            while (size < maxSize && ((long)size * size < area || size < side)) size *= 2;
            List<AtlasPlacement> placed;
            while ((placed = Shelve(items, size, padding)).Count < items.Count && size < maxSize) size *= 2;

            var page = new Image(size, size);
            foreach (var p in placed) page.Blit(byName[p.name], p.x, p.y);
            pages.Add(new AtlasPage(page, placed));
            var done = placed.Select(p => p.name).ToHashSet(StringComparer.Ordinal);
            items.RemoveAll(i => done.Contains(i.Name));
        }
        return pages;
    }

    /// <summary>Places items in order on shelves of one page; stops at the first that does not fit.</summary>
    private static List<AtlasPlacement> Shelve(List<(string Name, Image Image)> items, int size, int padding)
    {
        var placed = new List<AtlasPlacement>();
        int x = padding, y = padding, shelf = 0;
        foreach (var (name, image) in items)
        {
            if (x + image.width + padding > size)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            if (x + image.width + padding > size || y + image.height + padding > size) break;
            placed.Add(new AtlasPlacement(name, x, y, image.width, image.height));
            x += image.width + padding;
            shelf = Math.Max(shelf, image.height);
        }
        return placed;
    }
}

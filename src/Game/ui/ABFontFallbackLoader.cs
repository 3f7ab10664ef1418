using System.Collections;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>
/// Stand-in for the bundle font loader until the UI framework builds it: knows the fallback chains, loads
/// nothing, and its base-font routine ends at once.
/// </summary>
public sealed class ABFontFallbackLoader : IFontFallbackLoader
{
    public const int LOAD_QUEUE_CAPACITY = 10;

    public static readonly IReadOnlyDictionary<string, string[]> FallbackChains = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["font_normal"] = ["font_normal", "font_normal_base"],
        ["font_title"] = ["font_title", "font_normal", "font_normal_base"],
    };

    public bool disposed { get; private set; }

    public IEnumerator LoadBaseFonts()
    {
        yield break;
    }

    public Font? GetFont(string name) => null;

    public void BeginLoadFont(string name)
    {
    }

    public void Dispose() => disposed = true;
}

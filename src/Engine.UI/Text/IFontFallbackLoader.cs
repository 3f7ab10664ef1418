using System.Collections;

namespace Engine.UI;

/// <summary>The game's font source installed into <see cref="FontFallbackLoader"/>.</summary>
public interface IFontFallbackLoader : IDisposable
{
    /// <summary>A routine that loads the base fonts.</summary>
    IEnumerator LoadBaseFonts();

    Font? GetFont(string name);

    void BeginLoadFont(string name);
}

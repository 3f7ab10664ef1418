using System.Collections;
using Engine.Assets;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The font hook texts resolve their font names through. The reserved name "font_driver" is served from the
/// built-in resource "Driver/font_driver"; other names go to the installed loader. Fonts registered directly
/// (tests, tools) are found before the loader is asked.
/// </summary>
public static class FontFallbackLoader
{
    public const string DriverFontName = "font_driver";
    public const string DriverFontResource = "Driver/font_driver";

    private static IFontFallbackLoader? _loader;
    private static readonly Dictionary<string, Font> Registered = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    public static IFontFallbackLoader? loader => _loader;

    public static void Init(IFontFallbackLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (_loader != null && !ReferenceEquals(_loader, loader)) Guard.Run(_loader, _loader.Dispose);
        _loader = loader;
    }

    public static void Release()
    {
        var l = _loader;
        _loader = null;
        if (l != null) Guard.Run(l, l.Dispose);
        Registered.Clear();
        ReportedMissing.Clear();
    }

    /// <summary>Makes <paramref name="font"/> answer for <paramref name="name"/> (before the loader).</summary>
    public static void Register(string name, Font font)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(font);
        Registered[name] = font;
    }

    public static IEnumerator LoadBaseFonts() => _loader?.LoadBaseFonts() ?? Empty();

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>The font for <paramref name="name"/>, or null (logged once per name) when nobody has it.</summary>
    public static Font? GetFont(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Registered.TryGetValue(name, out var f) && EngineObject.IsAlive(f)) return f;
        if (name == DriverFontName)
        {
            var d = BuiltinResources.Get<Font>(DriverFontResource) ?? BuiltinResources.Load<Font>(DriverFontResource);
            if (d != null) return d;
        }
        var l = _loader;
        if (l != null)
        {
            var r = GuardedCall.Eval(l, static x => x.l.GetFont(x.name), (l, name), null);
            if (r != null && EngineObject.IsAlive(r)) return r;
        }
        if (ReportedMissing.Add(name)) EngineLog.Warning($"font '{name}' is not available; texts using it draw empty");
        return null;
    }

    public static void BeginLoadFont(string name)
    {
        var l = _loader;
        if (l != null && !string.IsNullOrEmpty(name)) Guard.Run(l, () => l.BeginLoadFont(name));
    }
}

using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using GameEngine.ResNS;
using Plugins;
using Plugins.Base;

namespace GameEngine.UI;

/// <summary>
/// The font loader the client installs: text font names resolve through fixed fallback chains of bundle fonts
/// ("font/" + name + ".assetbundle"). The base font is loaded once at start-up; the others are loaded one at a
/// time on request, and every text whose chain contains a newly loaded font is re-bound and redrawn.
/// </summary>
public sealed class ABFontFallbackLoader : IFontFallbackLoader
{
    public const int LOAD_QUEUE_CAPACITY = 10;
    public const string BASE_FONT = "font_normal_base";
    private const string FontFolder = "font/";
    private const string BundleExtension = ".assetbundle";

    public static readonly IReadOnlyDictionary<string, string[]> FallbackChains = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["font_normal"] = ["font_normal", "font_normal_base"],
        ["font_title"] = ["font_title", "font_normal", "font_normal_base"],
    };

    private readonly Dictionary<string, string[]> m_FallbackFonts;
    private readonly Dictionary<string, Font?> m_Fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bundle?> m_FontABs = new(StringComparer.Ordinal);
    private readonly Queue<string> m_LoadingQueue = new(LOAD_QUEUE_CAPACITY);

    public ABFontFallbackLoader()
    {
        m_FallbackFonts = FallbackChains.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        foreach (var chain in m_FallbackFonts.Values)
            foreach (var name in chain)
            {
                m_Fonts[name] = null;
                m_FontABs[name] = null;
            }
    }

    public bool disposed { get; private set; }

    private static string BundlePath(string name) => FontFolder + name + BundleExtension;

    /// <summary>Loads the base font's bundle directly and keeps it; texts are not re-bound (nothing shows them yet).</summary>
    public IEnumerator LoadBaseFonts()
    {
        var done = false;
        Bundle? bundle = null;
        ResManager.Instance.SimLoadAB(BundlePath(BASE_FONT), (ResManager.SimLoadFinished)(ab =>
        {
            bundle = ab as Bundle;
            done = true;
        }));
        while (!done) yield return null;
        if (disposed)
        {
            bundle?.Unload(true);
            yield break;
        }
        if (bundle != null)
        {
            m_FontABs[BASE_FONT] = bundle;
            m_Fonts[BASE_FONT] = AssetBundleExtend.GetMainAsset(bundle, BASE_FONT) as Font;
            BaseLogger.Info("ABFontFallbackLoader: font " + BASE_FONT + " load succeed.");
        }
        else BaseLogger.Error("ABFontFallbackLoader: font " + BASE_FONT + " load failed.");
    }

    /// <summary>The first loaded font of <paramref name="name"/>'s chain; null for names without a chain.</summary>
    public Font? GetFont(string name)
    {
        if (name == null || !m_FallbackFonts.TryGetValue(name, out var chain)) return null;
        foreach (var n in chain)
            if (m_Fonts.TryGetValue(n, out var f) && f != null && EngineObject.IsAlive(f)) return f;
        return null;
    }

    /// <summary>Queues a bundle font of the chains; one bundle loads at a time, in request order.</summary>
    public void BeginLoadFont(string fontName)
    {
        if (fontName == null || !m_Fonts.ContainsKey(fontName) || m_LoadingQueue.Contains(fontName)) return;
        m_LoadingQueue.Enqueue(fontName);
        if (m_LoadingQueue.Count == 1) StartLoad(fontName);
    }

    private void StartLoad(string name) =>
        ResManager.Instance.LoadRes(new LoadParam(BundlePath(name), OnLoadFontSucceed, null, LoadPriority.Low,
            BaseResLoadType.Undefined, ResItemContentType.ABMainAssetAsync, permanentHold: false, directLoad: true, needCache: true));

    private void OnLoadFontSucceed(LoadResult result)
    {
        if (m_LoadingQueue.Count == 0)
        {
            result?.item?.ReleaseRef();
            return;
        }
        var name = m_LoadingQueue.Dequeue();
        if (result?.item?.res is Font font)
        {
            BaseLogger.Info("ABFontFallbackLoader: font " + name + " load succeed.");
            UpdateFallbackedTexts(name, font);
        }
        else BaseLogger.Error("ABFontFallbackLoader: font " + name + " load failed.");
        if (m_LoadingQueue.Count > 0) StartLoad(m_LoadingQueue.Peek());
    }

    /// <summary>Stores the font and redraws every text (inactive ones included) whose chain contains it.</summary>
    private void UpdateFallbackedTexts(string fontName, Font font)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, chain) in m_FallbackFonts)
            if (Array.IndexOf(chain, fontName) >= 0) keys.Add(key);
        var texts = new List<Text>();
        if (keys.Count > 0)
            foreach (var t in SceneObject.FindAll<Text>(true))
                if (keys.Contains(t.fontName))
                {
                    texts.Add(t);
                    if (t.isActiveAndEnabled) FontUpdateTracker.Untrack(t);
                }
        m_Fonts[fontName] = font;
        foreach (var t in texts)
        {
            if (t.isActiveAndEnabled) FontUpdateTracker.Track(t);
            t.SetAllDirty();
        }
    }

    /// <summary>Unloads the bundles this loader holds and forgets every font; afterwards every name resolves to none.</summary>
    public void Dispose()
    {
        disposed = true;
        // The font in flight must not arrive into the emptied maps or start the next queued load.
        if (m_LoadingQueue.Count > 0) ResManager.Instance.CancelLoadRes(BundlePath(m_LoadingQueue.Peek()), OnLoadFontSucceed);
        foreach (var ab in m_FontABs.Values)
            if (ab != null && EngineObject.IsAlive(ab)) ab.Unload(true);
        m_FontABs.Clear();
        m_Fonts.Clear();
        m_LoadingQueue.Clear();
    }
}

/*
 * Drives one ABFontFallbackLoader, mostly through the static FontFallbackLoader front, with
 * bundles built in memory from a font file on disk. A test first registers what the fetch will
 * answer for a path, good bundle or failure, then runs frames or a routine until a log line tells
 * that loading has ended. Results are read from three places: the identity of the font objects,
 * the log, and the cumulative list Fetch.Requested. The constructor installs the loader and the
 * disposal releases it, because the front is static and outlives a test.
 */
using Content.Build;
using Engine.Core;
using Engine.UI;
using Game.Tests.Resources;
using GameEngine.UI;

namespace Game.Tests.UI;

/// <summary>
/// The bundle font loader over the resource pipeline: the base font at start-up, the fallback chains, later
/// fonts loaded one at a time in request order with the texts re-bound, failed loads, and release.
/// </summary>
[Collection("Engine")]
public sealed class ABFontFallbackLoaderTests : ResAssetsFixture, IDisposable
{
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly ABFontFallbackLoader _loader = new();

    public ABFontFallbackLoaderTests() => FontFallbackLoader.Init(_loader);

    /// <summary>
    /// The test framework creates a new instance per test and disposes it afterwards, so the static
    /// front does not carry this test's loader into the next one.
    /// </summary>
    void IDisposable.Dispose() => FontFallbackLoader.Release();

    private static string PathOf(string font) => "font/" + font + ".assetbundle";

    /// <summary>
    /// Builds a bundle with the font as its main asset. The same file backs every name, so fonts
    /// can only be told apart by object identity, never by their glyphs.
    /// </summary>
    private void ServeFont(string font)
    {
        var w = new BundleWriter(PathOf(font));
        w.AddAsset(font, "font", payload: File.ReadAllBytes(FontFile), payloadExtension: "ttf");
        w.SetMain(font);
        Serve(PathOf(font), w.Build());
    }

    /// <summary>
    /// Serving comes before the routine, since the routine asks for the path as it runs.
    /// </summary>
    private void LoadBase()
    {
        ServeFont(ABFontFallbackLoader.BASE_FONT);
        RunRoutine(FontFallbackLoader.LoadBaseFonts());
    }

    [Fact]
    public void The_base_font_answers_for_both_chains_and_nothing_else_resolves()
    {
        Assert.Null(FontFallbackLoader.GetFont("font_normal"));
        LoadBase();

        var normal = FontFallbackLoader.GetFont("font_normal");
        Assert.NotNull(normal);
        Assert.Same(normal, FontFallbackLoader.GetFont("font_title"));
        Assert.Null(_loader.GetFont("font_normal_base"));   // a bundle font, not a chain
        Assert.Null(_loader.GetFont("font_other"));
        Assert.True(LoggedContains("ABFontFallbackLoader: font font_normal_base load succeed."));
    }

    [Fact]
    public void Later_fonts_load_one_at_a_time_in_request_order_and_rebind_the_texts_of_their_chains()
    {
        LoadBase();
        var baseFont = FontFallbackLoader.GetFont("font_normal");
        ServeFont("font_title");
        ServeFont("font_normal");
        var shown = new SceneObject("shown").AddComponent<Text>();
        shown.fontName = "font_normal";
        var hidden = new SceneObject("hidden").AddComponent<Text>();
        hidden.fontName = "font_title";
        // Deactivated on purpose: the re-binding has to reach texts on inactive objects too, which
        // the check on hidden.font proves.
        hidden.sceneObject.SetActive(false);

        _loader.BeginLoadFont("font_title");
        _loader.BeginLoadFont("font_normal");
        _loader.BeginLoadFont("font_title");      // already queued: ignored
        _loader.BeginLoadFont("font_unknown");    // not a bundle font of the chains: ignored
        // The single entry is the base bundle, which also heads the list checked below, so no call
        // has reached the fetch before a frame runs.
        Assert.Single(Fetch.Requested);            // one bundle at a time
        // font_normal is last in the queue, so its success line means font_title has been dealt
        // with as well.
        RunUntil(() => LoggedContains("font font_normal load succeed."));

        // Distinct keeps the first occurrence of each path, so this checks order while allowing a
        // path to be requested more than once.
        Assert.Equal([PathOf("font_normal_base"), PathOf("font_title"), PathOf("font_normal")],
            Fetch.Requested.Distinct().ToArray());
        var title = FontFallbackLoader.GetFont("font_title");
        var normal = FontFallbackLoader.GetFont("font_normal");
        Assert.NotSame(baseFont, title);
        Assert.NotSame(title, normal);
        Assert.Same(normal, shown.font);
        Assert.Same(title, hidden.font);
        Assert.True(FontUpdateTracker.TrackedCount(normal!) >= 1);
    }

    [Fact]
    public void A_failed_font_keeps_the_chain_on_the_loaded_font_and_the_queue_moves_on()
    {
        LoadBase();
        var baseFont = FontFallbackLoader.GetFont("font_title");
        // The failing font is queued first, so the later success of font_title shows that a
        // failure does not block the queue.
        ServeFailing(PathOf("font_normal"));
        ServeFont("font_title");

        _loader.BeginLoadFont("font_normal");
        _loader.BeginLoadFont("font_title");
        RunUntil(() => LoggedContains("font font_title load succeed."));

        Assert.True(LoggedContains("ABFontFallbackLoader: font font_normal load failed."));
        Assert.Same(baseFont, FontFallbackLoader.GetFont("font_normal"));
        Assert.NotSame(baseFont, FontFallbackLoader.GetFont("font_title"));
    }

    [Fact]
    public void A_missing_base_font_is_logged_and_release_forgets_every_font()
    {
        ServeFailing(PathOf(ABFontFallbackLoader.BASE_FONT));
        RunRoutine(FontFallbackLoader.LoadBaseFonts());
        Assert.True(LoggedContains("ABFontFallbackLoader: font font_normal_base load failed."));
        Assert.Null(FontFallbackLoader.GetFont("font_normal"));

        // Replaces the failure with a good bundle and loads again, showing that a failed base load
        // can be repeated on the same loader.
        LoadBase();
        Assert.NotNull(FontFallbackLoader.GetFont("font_normal"));
        FontFallbackLoader.Release();
        Assert.True(_loader.disposed);
        Assert.Null(_loader.GetFont("font_normal"));
        _loader.BeginLoadFont("font_title");
        // Gives the refused request a few frames in which a fetch would show up.
        Frames(3);
        Assert.DoesNotContain(PathOf("font_title"), Fetch.Requested);
    }

    [Fact]
    public void A_font_arriving_after_release_changes_nothing_and_the_queue_stops()
    {
        LoadBase();
        _loader.BeginLoadFont("font_title");
        _loader.BeginLoadFont("font_normal");
        Frames(2);
        FontFallbackLoader.Release();

        // Neither bundle is available until now, so no font can have finished loading before the
        // release.
        ServeFont("font_title");
        ServeFont("font_normal");
        Frames(10);

        Assert.False(LoggedContains("font font_title load succeed."));
        Assert.DoesNotContain(PathOf("font_normal"), Fetch.Requested);
        Assert.Null(_loader.GetFont("font_title"));
        // The pattern accepts both a missing cache item and one whose count is zero; only a
        // reference still held fails.
        Assert.True(Rm.cachePool.OnlyGetResItem(PathOf("font_title")) is not { refCount: > 0 });
    }
}

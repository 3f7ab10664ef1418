/*
 * Builds the sample content in memory, takes the loading view's bundle out of the build output and
 * checks the scene copy made from its template. The constructor creates a headless engine,
 * registers the component types and only then builds; xUnit makes a new instance per test case, so
 * every theory row pays for its own engine and build. Both tests go through Instantiate and then
 * look children up by path on the copy.
 */
using Content.Build;
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Plugins.Utils;

namespace Game.Tests.Content;

/// <summary>The loading screen template built from the sample content, loaded from its bundle and copied into a scene.</summary>
[Collection("Engine")]
public sealed class SampleLoadingViewTests : IDisposable
{
    private readonly Engine.Core.Engine _engine;
    private readonly ContentOutput _output;

    public SampleLoadingViewTests()
    {
        EngineLog.consoleEnabled = false;
        _engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        // As the player does at start: the game's component types become known to templates.
        TypeRegistry.RegisterAssembly(typeof(MonoStringArray).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Text).Assembly);
        // The step passed here plugs the game's own Encrypt into the builder as its word list
        // cipher.
        _output = ContentPipeline.Build(SampleWordListTests.RepositoryContent(), [b => b.wordListCipher = GameEngine.WordFilter.WordListCipher.Encrypt]);
    }

    public void Dispose() => _engine.Dispose();

    private SceneObject Instantiate()
    {
        // Single makes the lookup strict: no match, or the same bundle under two folders below
        // cdn/, fails the test here.
        var bytes = _output.files.Single(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) &&
                                              f.Key.EndsWith("/loading/loadingview.assetbundle", StringComparison.Ordinal)).Value;
        var bundle = Bundle.LoadFromMemory(bytes);
        Assert.NotNull(bundle);
        var template = bundle!.LoadAsset<Template>("loadingview");
        Assert.NotNull(template);
        var copy = template!.Instantiate();
        // The tests go on using the copy after this call, so unloading with false has to leave the
        // instantiated objects in place.
        bundle.Unload(false);
        return copy;
    }

    /// <summary>
    /// A null component means that only the child's existence and its RectTransform are checked.
    /// </summary>
    [Theory]
    [InlineData("bottom/progress/bg/fg", null)]
    [InlineData("bottom/progress/bg/fg/effect", null)]
    [InlineData("bottom/progress/bg/fg/spine", null)]
    [InlineData("bottom/progress/text", typeof(Text))]
    [InlineData("bottom/tip", typeof(Text))]
    [InlineData("bottom/copyright1", null)]
    [InlineData("bottom/copyright2", null)]
    [InlineData("top/version", typeof(Text))]
    [InlineData("top/rate", typeof(Button))]
    [InlineData("top/clearcache", typeof(Button))]
    [InlineData("ratepanel", null)]
    [InlineData("ratepanel/mask", typeof(Button))]
    [InlineData("msgpanel", null)]
    [InlineData("msgpanel/mask", typeof(Button))]
    [InlineData("msgpanel/dialog/title/text", typeof(Text))]
    [InlineData("msgpanel/dialog/content", typeof(Text))]
    [InlineData("msgpanel/dialog/buttons/cancel", typeof(Button))]
    [InlineData("msgpanel/dialog/buttons/cancel/text", typeof(Text))]
    [InlineData("msgpanel/dialog/buttons/confirm", typeof(Button))]
    [InlineData("msgpanel/dialog/buttons/confirm/text", typeof(Text))]
    [InlineData("logo1", null)]
    [InlineData("logo2", null)]
    [InlineData("logo2/review", null)]
    [InlineData("logo2/normal", null)]
    public void Every_child_the_loading_screen_looks_up_exists_with_its_component(string path, Type? component)
    {
        var view = Instantiate();
        var child = view.transform.Find(path);
        Assert.NotNull(child);
        Assert.IsType<RectTransform>(child);
        if (component != null) Assert.NotNull(child!.sceneObject.GetComponent(component));
        // Searches the whole copy and not just the child, so one unresolved component anywhere in
        // the view fails every row.
        Assert.Empty(view.GetComponentsInChildren<MissingComponent>(true));
    }

    [Fact]
    public void Default_tips_come_from_the_string_array_under_data()
    {
        var view = Instantiate();
        var tips = view.transform.Find("data/tips")?.sceneObject.GetComponent<MonoStringArray>();
        Assert.NotNull(tips);
        Assert.Equal(3, tips!.values.Count);
        Assert.Contains(tips.values, t => t.Contains('建'));
        // Splitting into at most three parts drops "cdn" and the folder after it:
        // "cdn/x/loading/loadingview.assetbundle" gives "loading/loadingview.assetbundle".
        Assert.Equal("loading/loadingview.assetbundle", _output.files.Keys.Single(k => k.EndsWith("loadingview.assetbundle", StringComparison.Ordinal) && k.StartsWith("cdn/", StringComparison.Ordinal)).Split('/', 3)[2]);
    }
}

/*
 * Exercises the loading screen through its public calls and checks the results in its object tree,
 * its properties and the engine log. xUnit creates a new instance for each test case, so the
 * constructor builds a headless engine, a TopView hierarchy and one view, and Dispose tears them
 * down. The current screen and the stop flag are static, so both ends reset them to keep cases
 * independent. A typical test calls the view, advances time with Step or StepFrames, then reads
 * children by path; progress moves only when frames run, so the step between call and assertion
 * matters.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Plugins.LoadingView;
using Plugins.Utils;

namespace Game.Tests.Host;

/// <summary>The loading screen built from a template with every child it looks up, on a headless engine.</summary>
[Collection("Engine")]
public sealed class GameLoadingViewTests : IDisposable
{
    /// <summary>
    /// These three arrays are parallel: index i describes one task. The weights add up to 10, so
    /// each unit is worth 0.1 of the bar, and the first task has an empty description to cover text
    /// without content.
    /// </summary>
    private static readonly int[] StartKeys = { 1, 2, 3, 4, 5, 6 };
    private static readonly string[] StartDescs = { "", "初始化", "初始化", "初始化", "初始化", "初始化" };
    private static readonly int[] StartWeights = { 1, 1, 1, 1, 2, 4 };

    private readonly Engine.Core.Engine engine;
    private readonly SceneObject fallback;
    private readonly GameLoadingView view;

    public GameLoadingViewTests()
    {
        EngineLog.consoleEnabled = false;
        // Clears static state that an earlier test may have left behind, before this test's engine
        // exists.
        GameLoadingView.Release(false);
        Global.StopLaunch = false;
        engine = Engine.Headless.HeadlessPlatform.CreateEngine();
        UIModule.Initialize();
        TypeRegistry.RegisterAssembly(typeof(GameLoadingView).Assembly);
        // A fixed seed makes whatever is drawn from the shared source repeat from run to run.
        RandomSource.Shared = new RandomSource(7);

        // The UIRoot/Canvas/TopView chain and its Fallback child must exist before InitPrefab,
        // which places the view under TopView and hides Fallback.
        var top = Add(Add(Add(null, "UIRoot"), "Canvas"), "TopView");
        fallback = Add(top, "Fallback");
        view = GameLoadingView.InitPrefab(BuildTemplate("tip a", "tip b", "tip c"))!;
    }

    /// <summary>
    /// Releases the screen while its engine is still alive, and only then disposes the engine. The
    /// stop flag is static, so the value set by the clear-cache test would otherwise reach later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        GameLoadingView.Release(false);
        Global.StopLaunch = false;
        engine.Dispose();
    }

    // ---- fixture ----

    private static SceneObject Add(SceneObject? parent, string name, params Type[] components)
    {
        var o = new SceneObject(name, components);
        if (parent != null) o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>Creates (or finds) every object along <paramref name="path"/> under <paramref name="root"/>; the last gets the components.</summary>
    private static SceneObject AddPath(SceneObject root, string path, params Type[] components)
    {
        var parent = root;
        var parts = path.Split('/');
        // Only the intermediate parts are looked up and reused; the last part is always created. A
        // parent with its own path must therefore be added before its children, or a second
        // sibling of the same name would appear.
        for (var i = 0; i < parts.Length - 1; i++)
            parent = parent.transform.Find(parts[i])?.sceneObject ?? Add(parent, parts[i], typeof(RectTransform));
        var all = new List<Type> { typeof(RectTransform) };
        all.AddRange(components);
        return Add(parent, parts[^1], all.ToArray());
    }

    private static SceneObject BuildTemplate(params string[] tips)
    {
        var root = new SceneObject("template", typeof(RectTransform));
        AddPath(root, "bottom/progress/bg/fg");
        AddPath(root, "bottom/progress/bg/fg/effect");
        AddPath(root, "bottom/progress/bg/fg/spine");
        AddPath(root, "bottom/progress/text", typeof(Text));
        AddPath(root, "bottom/tip", typeof(Text));
        AddPath(root, "bottom/copyright1");
        AddPath(root, "bottom/copyright2").SetActive(false);
        AddPath(root, "top/version", typeof(Text));
        AddPath(root, "top/rate", typeof(Button));
        AddPath(root, "top/clearcache", typeof(Button));
        AddPath(root, "ratepanel").SetActive(false);
        AddPath(root, "ratepanel/mask", typeof(Button));
        // This text and bottom/plain carry the same font, but this one sits under an inactive
        // panel. The font test uses the pair to tell shown texts from hidden ones.
        AddPath(root, "ratepanel/label", typeof(Text)).GetComponent<Text>()!.fontName = "font_title";
        AddPath(root, "bottom/plain", typeof(Text)).GetComponent<Text>()!.fontName = "font_title";
        AddPath(root, "msgpanel").SetActive(false);
        AddPath(root, "msgpanel/mask", typeof(Button));
        AddPath(root, "msgpanel/dialog/title/text", typeof(Text));
        AddPath(root, "msgpanel/dialog/content", typeof(Text));
        AddPath(root, "msgpanel/dialog/buttons/cancel", typeof(Button));
        AddPath(root, "msgpanel/dialog/buttons/cancel/text", typeof(Text));
        AddPath(root, "msgpanel/dialog/buttons/confirm", typeof(Button));
        AddPath(root, "msgpanel/dialog/buttons/confirm/text", typeof(Text));
        AddPath(root, "logo1");
        AddPath(root, "logo2").SetActive(false);
        AddPath(root, "logo2/review");
        AddPath(root, "logo2/normal").SetActive(false);
        // These strings become the view's default tips, which it returns to after being hidden and
        // shown again.
        AddPath(root, "data/tips", typeof(MonoStringArray)).GetComponent<MonoStringArray>()!.values.AddRange(tips);
        return root;
    }

    /// <summary>
    /// The null-forgiving operator only silences the compiler; a path missing from the template
    /// gives null and fails where the result is used. Lookups also have to reach inactive children,
    /// since many tests inspect hidden objects.
    /// </summary>
    private T Child<T>(string path) where T : Component => view.FindChild<T>(path)!;
    private SceneObject Obj(string path) => view.FindChild(path)!;
    private string ProgressText => Child<Text>("bottom/progress/text").text;
    private string TipText => Child<Text>("bottom/tip").text;
    private float BarWidth => Child<RectTransform>("bottom/progress/bg/fg").rect.width;
    /// <summary>
    /// Evaluated again on each read, so it covers every warning logged since the engine was
    /// created, not just those from the latest call.
    /// </summary>
    private IEnumerable<string> Warnings => engine.Log.Where(e => e.Kind == LogKind.Warning).Select(e => e.Condition);

    private void StartManifest() => view.SetTaskprogressManifest(StartKeys, StartDescs, StartWeights);

    // ---- creation, placement, release ----

    [Fact]
    public void InitPrefab_PlacesTheViewUnderTopView_HidesFallback_AndSetsItsFirstState()
    {
        Assert.Same(view, GameLoadingView.Instance);
        Assert.Equal("LoadingView", view.sceneObject.name);
        Assert.Same(SceneObject.Find("UIRoot/Canvas/TopView")!.transform, view.transform.parent);
        Assert.False(fallback.activeSelf);
        Assert.True(view.isActive);
        Assert.Equal(0f, view.progress);
        Assert.Equal(30f, BarWidth, 3);
        Assert.False(Obj("top/clearcache").activeSelf);
        Assert.False(Obj("logo1").activeSelf);
        Assert.False(Obj("bottom/copyright1").activeSelf);
        Assert.True(Obj("logo2").activeSelf);
        Assert.True(Obj("bottom/copyright2").activeSelf);
        Assert.True(Obj("logo2/normal").activeSelf);
        Assert.False(Obj("logo2/review").activeSelf);
    }

    /// <summary>
    /// Release clears Instance at once, but the view object counts as destroyed only after the next
    /// step. The counter staying at 1 after a second Release shows that the spine is disposed once
    /// and that the refused spine call took no ownership.
    /// </summary>
    [Fact]
    public void Release_DisposesTheSpine_AndDestroysTheViewOnlyWhenNotByInstance()
    {
        var spine = new CountingDisposable();
        Transform? anchor = null;
        Assert.True(GameLoadingView.InitLoadingProgressSpine(t => { anchor = t; return spine; }));
        Assert.Equal("spine", anchor!.name);

        GameLoadingView.Release(false);
        Assert.Null(GameLoadingView.Instance);
        Assert.Equal(1, spine.count);
        engine.Step();
        Assert.True(view.IsDestroyed);

        // With no screen every host-facing call answers quietly.
        Assert.False(GameLoadingView.InitLoadingProgressSpine(_ => spine));
        Assert.False(GameLoadingView.InitLoadingProgressEffect(new SceneObject("fx")));
        GameLoadingView.TryRefreshVersionCode();
        GameLoadingView.TryRefreshFont();
        GameLoadingView.Release(false);
        Assert.Equal(1, spine.count);
    }

    /// <summary>
    /// Covers destruction from outside rather than through Release. When the second view is
    /// destroyed after the third has become Instance, its cleanup must compare itself with the
    /// current one, or it would clear a screen it does not own.
    /// </summary>
    [Fact]
    public void DestroyingTheViewObject_ReleasesTheScreen_ButAnOldViewNeverReleasesANewOne()
    {
        EngineObject.Destroy(view.sceneObject);
        engine.Step();
        Assert.Null(GameLoadingView.Instance);

        var second = GameLoadingView.InitPrefab(BuildTemplate())!;
        var third = GameLoadingView.InitPrefab(BuildTemplate())!;
        EngineObject.Destroy(second.sceneObject);
        engine.Step();
        Assert.Same(third, GameLoadingView.Instance);
    }

    [Fact]
    public void InitPrefab_WithoutTemplate_LogsAndCreatesNothing()
    {
        // The constructor already made a screen, so it is released first; otherwise the null check
        // on Instance would be testing the old view.
        GameLoadingView.Release(false);
        Assert.Null(GameLoadingView.InitPrefab(null));
        Assert.Null(GameLoadingView.Instance);
        Assert.Contains(engine.Log, e => e.Kind == LogKind.Error && e.Condition.Contains("InitPrefab"));
    }

    [Fact]
    public void ProgressEffect_IsACopyUnderTheEffectAnchorWithNeutralPlacement()
    {
        var fx = new SceneObject("fx");
        // The non-default position and scale make the check meaningful: the copy must be reset to
        // zero and one, not inherit 5, 6, 7 and 2.
        fx.transform.localPosition = new Vector3(5, 6, 7);
        fx.transform.localScale = new Vector3(2, 2, 2);
        Assert.True(GameLoadingView.InitLoadingProgressEffect(fx));
        var copy = Obj("bottom/progress/bg/fg/effect").transform.GetChild(0);
        Assert.NotSame(fx.transform, copy);
        Assert.Equal(Vector3.zero, copy.localPosition);
        Assert.Equal(Vector3.one, copy.localScale);
    }

    [Fact]
    public void VersionAndFonts_AreRefreshedOnShownTextsOnly()
    {
        GameLoadingView.TryRefreshFont();
        Assert.Equal("版本号：" + Global.FullVersion, Child<Text>("top/version").text);
        Assert.Equal("font_normal", Child<Text>("bottom/plain").fontName);
        Assert.Equal("font_title", Child<Text>("ratepanel/label").fontName); // inactive

        // Opening the panel is what refreshes its label, because the earlier refresh skipped it
        // while inactive.
        Child<Button>("top/rate").onClick.Invoke();
        Assert.True(Obj("ratepanel").activeSelf);
        Assert.Equal("font_normal", Child<Text>("ratepanel/label").fontName);
        Child<Button>("ratepanel/mask").onClick.Invoke();
        Assert.False(Obj("ratepanel").activeSelf);
    }

    /// <summary>
    /// InitPrefab hides this button, but invoking onClick raises the event directly, so the handler
    /// is tested without showing it.
    /// </summary>
    [Fact]
    public void ClearCacheButton_SetsTheStopFlag()
    {
        Child<Button>("top/clearcache").onClick.Invoke();
        Assert.True(Global.StopLaunch);
    }

    // ---- manifest ----

    [Theory]
    [InlineData(1, 0.1f, 0.0f, "")]
    [InlineData(2, 0.1f, 0.1f, "初始化")]
    [InlineData(3, 0.1f, 0.2f, "初始化")]
    [InlineData(4, 0.1f, 0.3f, "初始化")]
    [InlineData(5, 0.2f, 0.4f, "初始化")]
    [InlineData(6, 0.4f, 0.6f, "初始化")]
    public void StartManifest_GivesWeightedRatesAndRunningStarts(int key, float rate, float start, string desc)
    {
        // A rate is the weight divided by the sum, and a start is the sum of the rates before it.
        // Key 5 has weight 2 of 10, so its rate is 0.2 and it starts after four tasks of 0.1, at
        // 0.4; key 6 then starts at 0.6.
        StartManifest();
        var item = view.manifestItems[key];
        Assert.Equal(key, item.id);
        Assert.Equal(rate, item.rate, 5);
        Assert.Equal(start, item.startProgress, 5);
        Assert.Equal(desc, item.desc);
    }

    /// <summary>
    /// Each row breaks one precondition: equal lengths, a positive weight sum or non-null arrays.
    /// Weights 1 and -3 add up to -2, which shows that a negative sum is refused as well as zero.
    /// The first string only labels the row in a failure message.
    /// </summary>
    public static TheoryData<string, int[]?, string?[]?, int[]?> BadManifests => new()
    {
        { "3 keys, 2 weights", new[] { 1, 2, 3 }, new[] { "a", "b", "c" }, new[] { 1, 1 } },
        { "short descriptions", new[] { 1, 2 }, new[] { "a" }, new[] { 1, 1 } },
        { "weights sum to zero", new[] { 1, 2 }, new[] { "a", "b" }, new[] { 0, 0 } },
        { "negative sum", new[] { 1, 2 }, new[] { "a", "b" }, new[] { 1, -3 } },
        { "null keys", null, new[] { "a" }, new[] { 1 } },
        { "null descriptions", new[] { 1 }, null, new[] { 1 } },
        { "null weights", new[] { 1 }, new[] { "a" }, null },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void BadManifest_KeepsThePreviousOne_WithAWarning(string why, int[]? keys, string?[]? descs, int[]? weights)
    {
        StartManifest();
        view.SetTaskprogressManifest(keys, descs, weights);
        Assert.True(view.manifestItems.Count == 6, why);
        // Key 6 still having 4 / 10 shows that the earlier manifest survived whole, not merely
        // that six entries remain.
        Assert.Equal(0.4f, view.manifestItems[6].rate, 5);
        Assert.Contains(Warnings, w => w.Contains("SetTaskprogressManifest"));
    }

    /// <summary>
    /// The target is start + rate * p. For key 6 at 0.99 that is 0.6 + 0.4 * 0.99 = 0.996, which
    /// rounds to 100% in the text while the bar is still below 1, so the screen stays. Only an
    /// exact 1 completes the bar and hides it. Key 1 has no description, so just the percentage is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(6, 0.99f, 0.996f, "初始化 100%", true)]
    [InlineData(5, 1.0f, 0.6f, "初始化 60%", true)]
    [InlineData(1, 0.5f, 0.05f, "5%", true)]
    [InlineData(6, 1.0f, 1.0f, "初始化 100%", false)]
    public void ManifestProgress_MovesToTheTaskPoint(int key, float p, float expected, string text, bool stays)
    {
        StartManifest();
        view.SetManifestProgress(key, p, 0);
        engine.Step();
        Assert.Equal(stays, view.isActive);
        Assert.Equal(stays, view.sceneObject.activeSelf);
        if (!stays) return; // the bar reached 1: the screen hid itself and cleared
        Assert.Equal(expected, view.progress, 4);
        Assert.Equal(text, ProgressText);
    }

    /// <summary>
    /// The target is 0.6 over one second. Thirty frames are about half a second, so the bar should
    /// be near 0.3; the range allows for frame timing. After 70 frames the second has passed and
    /// the bar must rest on 0.6 without overshooting.
    /// </summary>
    [Fact]
    public void ManifestProgress_WithADuration_AdvancesOverScaledTime()
    {
        StartManifest();
        view.SetManifestProgress(5, 1, 1f);
        engine.StepFrames(30);
        Assert.InRange(view.progress, 0.25f, 0.35f);
        engine.StepFrames(40);
        Assert.Equal(0.6f, view.progress, 5);
    }

    /// <summary>
    /// Three separate reasons to ignore a call: no manifest, a key outside the manifest (which also
    /// logs a warning) and a hidden screen. In the last case the call must not bring the screen
    /// back, unlike SetProgress.
    /// </summary>
    [Fact]
    public void ManifestProgress_IgnoresUnknownKeys_MissingManifest_AndAHiddenScreen()
    {
        view.SetManifestProgress(2, 1, 0); // no manifest yet
        engine.Step();
        Assert.Equal(0f, view.progress);

        StartManifest();
        view.SetManifestProgress(42, 1, 0);
        engine.Step();
        Assert.Equal(0f, view.progress);
        Assert.Contains(Warnings, w => w.Contains("unknown task 42"));

        view.SetActive(false, true);
        view.SetManifestProgress(2, 1, 0);
        engine.Step();
        Assert.Equal(0f, view.progress);
        Assert.False(view.sceneObject.activeSelf);
    }

    // ---- bar and text ----

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.5f, 314f)]
    [InlineData(1f, 598f)]
    public void BarWidth_Is30Plus568TimesProgress(float p, float width)
    {
        Assert.Equal(width, GameLoadingView.SliderWidth(p), 3);
        // A bar that reaches 1 hides the screen and clears it, so the full case uses a value just
        // below 1. Its width is then checked only through SliderWidth: 30 + 568 * 1 = 598.
        view.SetProgress(p == 1f ? 0.999999f : p, 0, "");
        engine.Step();
        if (p < 1f) Assert.Equal(width, BarWidth, 3);
    }

    /// <summary>
    /// Exact halves go to the even neighbour: 12.5 becomes 12 and 62.5 becomes 62, while 37.5
    /// becomes 38. Null or empty content leaves out the separating space as well as the text.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "", "12%")]
    [InlineData(0.625f, "", "62%")]
    [InlineData(0.375f, "", "38%")]
    [InlineData(0.135f, "", "14%")]
    [InlineData(0.5f, null, "50%")]
    [InlineData(0f, "", "0%")]
    [InlineData(0.996f, "初始化", "初始化 100%")]
    [InlineData(0.3f, "下载", "下载 30%")]
    public void ProgressText_RoundsHalvesToEven_WithTheContentFirst(float p, string? content, string expected)
    {
        Assert.Equal(expected, GameLoadingView.FormatProgress(content, p));
    }

    /// <summary>
    /// Even with zero duration the call only sets a target, so progress is still 0 until a frame
    /// runs. A lower target is dropped together with its content: after asking for 0.2 with "back",
    /// both the bar and the text stay at 50%.
    /// </summary>
    [Fact]
    public void SetProgress_JumpsOnTheNextFrame_AndNeverMovesTheBarBack()
    {
        view.SetProgress(0.5f, 0, "");
        Assert.Equal(0f, view.progress);
        engine.Step();
        Assert.Equal(0.5f, view.progress);
        Assert.Equal("50%", ProgressText);
        Assert.Equal(314f, BarWidth, 3);

        view.SetProgress(0.2f, 0, "back");
        engine.StepFrames(3);
        Assert.Equal(0.5f, view.progress);
        Assert.Equal("50%", ProgressText);
    }

    // ---- finish callbacks and showing/hiding ----

    [Fact]
    public void SmoothFinish_CallsThePendingCallbackFirst_ThenItsOwnAtTheEnd_AndHides()
    {
        var calls = new List<string>();
        // One second takes about 60 frames. The second SmoothFinish comes after 10, and it must
        // call the first callback immediately, before any further step. Thirty frames later the
        // screen is still up; another 40 carry it past the end, where the second callback runs and
        // the screen hides.
        view.SmoothFinish(1, () => calls.Add("first"));
        engine.StepFrames(10);
        view.SmoothFinish(1, () => calls.Add("second"));
        Assert.Equal(new[] { "first" }, calls);
        engine.StepFrames(30);
        Assert.True(view.isActive);
        engine.StepFrames(40);
        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.False(view.isActive);
        Assert.False(view.sceneObject.activeSelf);
        Assert.Equal(0f, view.progress);
        Assert.Equal("", ProgressText);
        Assert.Equal("", TipText);
        // Extra frames after hiding make sure that a finished callback is not called again.
        engine.StepFrames(5);
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// Replacing a pending finish differs by entry point: SetProgress runs the callback during the
    /// call, while SetManifestProgress discards it. The second callback adds 10, so a wrong call
    /// would show up as 11 instead of 1. Completing the last task fills the bar, which hides the
    /// screen.
    /// </summary>
    [Fact]
    public void PendingCallback_IsCalledBySetProgress_ButDroppedBySetManifestProgress()
    {
        var calls = 0;
        view.SmoothFinish(5, () => calls++);
        view.SetProgress(0.1f, 0, "");
        Assert.Equal(1, calls);

        view.SmoothFinish(5, () => calls += 10);
        StartManifest();
        view.SetManifestProgress(6, 1, 0);
        engine.StepFrames(3);
        Assert.Equal(1, calls);
        Assert.False(view.isActive);
    }

    /// <summary>
    /// The exception must be caught around the callback and logged; if it escaped, the hiding that
    /// follows would be skipped.
    /// </summary>
    [Fact]
    public void AThrowingFinishCallback_IsLogged_AndTheScreenStillHides()
    {
        view.SmoothFinish(0, () => throw new InvalidOperationException("lua failed"));
        engine.Step();
        Assert.False(view.sceneObject.activeSelf);
        Assert.Contains(engine.Log, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void SetActive_OnAShownScreen_ChangesOnlyTheFlag_AndSetProgressShowsAHiddenOne()
    {
        view.SetProgress(0.4f, 0, "");
        engine.Step();
        var tip = TipText;
        view.SetActive(true, true);
        Assert.Equal(0.4f, view.progress);
        Assert.Equal(tip, TipText);

        view.SetActive(false, true);
        Assert.False(view.sceneObject.activeSelf);
        Assert.Equal("", TipText);
        // The throwing callback acts as a probe: had it run, its exception would be in the log
        // that the last assertion searches.
        view.SmoothFinish(0, () => throw new Exception("never called")); // ignored while hidden

        // Hiding reset the bar to zero, so 0.3 counts as a forward move even though the bar had
        // stood at 0.4 before. Showing the screen again also picks a tip from the template.
        view.SetProgress(0.3f, 0, "again");
        Assert.True(view.isActive);
        Assert.True(view.sceneObject.activeSelf);
        Assert.Contains(TipText, new[] { "tip a", "tip b", "tip c" });
        engine.Step();
        Assert.Equal("again 30%", ProgressText);
        Assert.DoesNotContain(engine.Log, e => e.Kind == LogKind.Exception);
    }

    /// <summary>
    /// With false as the second argument, isActive drops at once but the object stays visible while
    /// the bar fills. A tenth of a second is about six frames: after three it is still shown, after
    /// eight it is gone.
    /// </summary>
    [Fact]
    public void HidingSmoothly_FillsTheBarOverATenthOfASecond_ThenHides()
    {
        view.SetProgress(0.5f, 0, "");
        engine.Step();
        view.SetActive(false, false);
        Assert.False(view.isActive);
        Assert.True(view.sceneObject.activeSelf);
        engine.StepFrames(3);
        Assert.True(view.sceneObject.activeSelf);
        engine.StepFrames(5);
        Assert.False(view.sceneObject.activeSelf);
    }

    // ---- tips ----

    [Fact]
    public void Tips_NoneOneOrMany_NeverTheSameTwiceInARow()
    {
        view.SetTips(null);
        Assert.Equal("", TipText);
        Assert.Null(view.currentTip);
        view.SetTips(Array.Empty<string>());
        Assert.Equal("", TipText);

        view.SetTips(new[] { "only" });
        Assert.Equal("only", TipText);

        // With two distinct tips, each change must pick the other one, so twenty rounds are sure
        // to show both. The set is sorted before comparison because its enumeration order is not
        // guaranteed.
        view.SetTips(new[] { "x", "y" });
        var seen = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            var before = view.currentTip;
            view.ShowNextTip();
            Assert.NotEqual(before, view.currentTip);
            Assert.Equal(view.currentTip, TipText);
            seen.Add(view.currentTip!);
        }
        Assert.Equal(new[] { "x", "y" }, seen.Order());
    }

    /// <summary>
    /// With no different tip to move to, a search that retries until it finds one would loop
    /// forever; the shown tip has to stay instead. Null entries end up as empty text.
    /// </summary>
    [Fact]
    public void Tips_AllEqualOrMissing_KeepTheShownOneWithoutHanging()
    {
        view.SetTips(new[] { "same", "same", "same" });
        Assert.Equal("same", TipText);
        view.ShowNextTip();
        Assert.Equal("same", TipText);

        view.SetTips(new string?[] { null, null });
        Assert.Equal("", TipText);
    }

    /// <summary>
    /// Tips given through SetTips last only until the screen is hidden; showing it again restores
    /// the template's set.
    /// </summary>
    [Fact]
    public void DefaultTips_ComeFromTheTemplate_AndReturnWhenTheScreenIsShownAgain()
    {
        view.SetTips(new[] { "lua tip" });
        view.SetActive(false, true);
        view.SetActive(true, true);
        Assert.Contains(TipText, new[] { "tip a", "tip b", "tip c" });
    }

    // ---- message panel ----

    [Theory]
    [InlineData("", "", "确定", "取消")]
    [InlineData(null, null, "确定", "取消")]
    [InlineData("OK", "No", "OK", "No")]
    public void MsgPanel_Labels_DefaultWhenEmpty(string? confirm, string? cancel, string confirmText, string cancelText)
    {
        // Null and empty labels are treated alike and fall back to the default button texts.
        // Opening the panel also gives its content text the normal font.
        view.OpenMsgPanel("title", "body", null, null, confirm, cancel);
        Assert.True(Obj("msgpanel").activeSelf);
        Assert.Equal("title", Child<Text>("msgpanel/dialog/title/text").text);
        Assert.Equal("body", Child<Text>("msgpanel/dialog/content").text);
        Assert.Equal(confirmText, Child<Text>("msgpanel/dialog/buttons/confirm/text").text);
        Assert.Equal(cancelText, Child<Text>("msgpanel/dialog/buttons/cancel/text").text);
        Assert.Equal("font_normal", Child<Text>("msgpanel/dialog/content").fontName);
    }

    /// <summary>
    /// The mask behind the dialog counts as cancel. Closing drops both callbacks, so invoking the
    /// same button again must leave the counters unchanged.
    /// </summary>
    [Theory]
    [InlineData("msgpanel/dialog/buttons/confirm", 1, 0)]
    [InlineData("msgpanel/dialog/buttons/cancel", 0, 1)]
    [InlineData("msgpanel/mask", 0, 1)]
    public void MsgPanel_ButtonsCallTheirCallbackOnce_ThenClose(string button, int confirms, int cancels)
    {
        int c = 0, k = 0;
        view.OpenMsgPanel("t", "b", () => c++, () => k++, "", "");
        Child<Button>(button).onClick.Invoke();
        Assert.Equal((confirms, cancels), (c, k));
        Assert.False(Obj("msgpanel").activeSelf);

        Child<Button>(button).onClick.Invoke(); // callbacks were dropped on close
        Assert.Equal((confirms, cancels), (c, k));
    }

    /// <summary>
    /// The panel must close even when the confirm callback throws, or the dialog would stay open
    /// over the screen; the exception goes to the log.
    /// </summary>
    [Fact]
    public void MsgPanel_AThrowingCallbackIsLogged_AndThePanelStillCloses()
    {
        view.OpenMsgPanel("t", "b", () => throw new InvalidOperationException("bad"), null, "", "");
        Child<Button>("msgpanel/dialog/buttons/confirm").onClick.Invoke();
        Assert.False(Obj("msgpanel").activeSelf);
        Assert.Contains(engine.Log, e => e.Kind == LogKind.Exception);
    }

    /// <summary>
    /// Each child lookup fails here, so the calls must tolerate missing texts, buttons and anchors
    /// while the progress logic keeps working: task 3 at half gives 0.2 + 0.1 * 0.5 = 0.25. The
    /// static calls reach this view because InitPrefab made it the current one.
    /// </summary>
    [Fact]
    public void ATemplateWithoutChildren_StillAnswersEveryCall()
    {
        var bare = GameLoadingView.InitPrefab(new SceneObject("bare", typeof(RectTransform)))!;
        bare.SetTaskprogressManifest(StartKeys, StartDescs, StartWeights);
        bare.SetManifestProgress(3, 0.5f, 0);
        bare.SetTips(new[] { "a", "b" });
        bare.OpenMsgPanel("t", "c", null, null, "", "");
        bare.CloseMsgPanel();
        GameLoadingView.TryRefreshFont();
        Assert.True(GameLoadingView.InitLoadingProgressEffect(new SceneObject("fx")));
        engine.StepFrames(2);
        Assert.Equal(0.25f, bare.progress, 5);
        bare.SmoothFinish(0, null);
        engine.Step();
        Assert.False(bare.sceneObject.activeSelf);
    }

    /// <summary>
    /// Counts calls rather than setting a flag, so a double dispose can be detected.
    /// </summary>
    private sealed class CountingDisposable : IDisposable
    {
        public int count;
        public void Dispose() => count++;
    }
}

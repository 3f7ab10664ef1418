/*
 * Plays the sample BattleFx script in a real Lua host against floating-text templates that the
 * content pipeline builds from the repository. The constructor serves the built bundle, creates
 * the scene the view hangs under, registers the exports and only then loads the script, which
 * needs them. The test sends hits from Lua, waits for the ready message in the collected log, and
 * compares the script's own count with the pools of FlyTextMgr.
 */
using Content.Build;
using Engine.Core;
using Engine.UI;
using FlyTextUI;
using Game.Tests.Content;
using Game.Tests.Resources;
using GameEngine;
using LuaEnv = Engine.Lua.LuaHost;

namespace Game.Tests.UIGraphics;

/// <summary>
/// The sample battle effects script against the floating-text view built from the sample content: hits show
/// numbers on pooled tracks under "UIRoot/fly", and finished numbers go back to their pools.
/// </summary>
[Collection("Engine")]
public sealed class SampleBattleFxTests : ResAssetsFixture, IDisposable
{
    private const string FlyPath = "ui/fly/fly.assetbundle";
    private readonly LuaEnv _lua = LuaEnv.Create();
    private readonly List<string> _printed = new();
    private readonly LogHandler _onLog;

    public SampleBattleFxTests()
    {
        TypeRegistry.RegisterAssembly(typeof(FlyTextMgr).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Text).Assembly);
        var content = SampleWordListTests.RepositoryContent();
        var output = ContentPipeline.Build(content, [b => b.wordListCipher = GameEngine.WordFilter.WordListCipher.Encrypt]);
        // Output keys have a varying middle part between "cdn/" and the bundle path. Single makes
        // the setup fail if the bundle is missing or appears twice.
        Serve(FlyPath, output.files.Single(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) &&
                                                f.Key.EndsWith("/" + FlyPath, StringComparison.Ordinal)).Value);
        var uiRoot = new SceneObject("UIRoot", typeof(RectTransform));
        new SceneObject("UICamera").AddComponent<Engine.Rendering.Camera>().transform.SetParent(uiRoot.transform, false);
        FlyTextMgr.Release();
        // Handler and Printed lock the same list, so a message logged from another thread cannot
        // disturb a search.
        _onLog = (m, _, _) => { lock (_printed) _printed.Add(m); };
        EngineLog.MessageReceived += _onLog;
        LuaExportList.Register(_lua);
        // The script returns its table, so it is wrapped in a function whose result becomes the
        // global BattleFx. The line break before "end" keeps a comment on the script's last line
        // from swallowing it.
        _lua.DoString("BattleFx = (function()\n" + File.ReadAllText(Path.Combine(content, "lua", "screens", "BattleFx.lua")) + "\nend)()");
    }

    void IDisposable.Dispose()
    {
        // The log event is static and would otherwise keep this instance alive and collecting
        // during later tests.
        EngineLog.MessageReceived -= _onLog;
        FlyTextMgr.Release();
        _lua.Dispose();
    }

    private bool Printed(string text)
    {
        lock (_printed) return _printed.Any(m => m.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void Hits_fly_as_numbers_and_finished_numbers_return_to_their_pools()
    {
        // Both hits are sent before the view reports ready, so they also show that early hits are
        // kept until the templates are loaded. 123.4 is shown as "123".
        _lua.DoString("BattleFx.OnHit(nil, Vector3(0, 0, 0), 123.4, true)");
        _lua.DoString("BattleFx.OnHit(nil, Vector3(1, 0, 0), 77, false)");
        RunUntil(() => Printed("[BattleFx] floating text ready"));
        Assert.Equal(2L, Convert.ToInt64(_lua.DoString("return BattleFx.Count()")[0]));
        var root = SceneObject.Find("UIRoot/fly/root")!;
        var labels = root.GetComponentsInChildren<Text>(false).Where(t => t.sceneObject.activeInHierarchy).Select(t => t.text).ToList();
        Assert.Contains("123", labels);
        Assert.Contains("77", labels);
        Assert.False(root.transform.Find("FlyCrit")!.sceneObject.activeSelf);

        // Each pass updates the script, then reads its count, and steps a frame while numbers
        // remain. The limit of 120 turns a number that never finishes into a failed check instead
        // of a hang.
        for (var i = 0; i < 120 && Convert.ToInt64(_lua.DoString("BattleFx.Update() return BattleFx.Count()")[0]) > 0; i++) Engine.Step();
        Assert.Equal(0L, Convert.ToInt64(_lua.DoString("return BattleFx.Count()")[0]));
        // The hit sent with true used a FlyCrit track and the one with false a FlyNormal track, so
        // each pool has one back.
        Assert.Equal(1, FlyTextMgr.Instance.IdleCount("FlyCrit"));
        Assert.Equal(1, FlyTextMgr.Instance.IdleCount("FlyNormal"));

        // A later hit takes the pooled track again.
        _lua.DoString("BattleFx.OnHit(nil, Vector3(0, 0, 0), 5, false)");
        // The idle track is taken and the total made stays at 2, so nothing new was created.
        Assert.Equal(0, FlyTextMgr.Instance.IdleCount("FlyNormal"));
        Assert.Equal(2, FlyTextMgr.Instance.madeCount);
        Assert.DoesNotContain(_printed, m => m.Contains("no template", StringComparison.Ordinal));
    }
}

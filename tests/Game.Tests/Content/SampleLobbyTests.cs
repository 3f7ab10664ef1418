/*
 * Runs the sample Lobby.lua and Chat.lua in a real Lua state against the lobby view taken from a
 * fresh content build. The constructor serves the view's bundle to the fake fetcher, starts
 * collecting log messages, prepares the text and font helpers and loads the two scripts. Tests
 * then drive the script through the global Lobby, step until the "lobby shown" line is logged, and
 * only after that look for the view in the scene. Results are read from three places: the
 * collected log, the view's components and values returned by Lua.
 */
using Content.Build;
using Engine.Core;
using Engine.UI;
using Game.Tests.Resources;
using GameEngine;
using GameEngine.UI;
using Plugins.Utils;
using LuaEnv = Engine.Lua.LuaHost;

namespace Game.Tests.Content;

/// <summary>
/// The sample game's lobby script against the lobby view built from the sample content: the view is loaded and
/// shown, the chat line set before it arrived appears in it, and each button's clicks reach the script.
/// </summary>
[Collection("Engine")]
public sealed class SampleLobbyTests : ResAssetsFixture, IDisposable
{
    private const string ViewPath = "ui/lobby/lobbyview.assetbundle";
    private readonly LuaEnv _lua = LuaEnv.Create();
    private readonly List<string> _printed = new();
    private readonly LogHandler _onLog;

    public SampleLobbyTests()
    {
        TypeRegistry.RegisterAssembly(typeof(MonoStringArray).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Text).Assembly);
        var content = SampleWordListTests.RepositoryContent();
        var output = ContentPipeline.Build(content, [b => b.wordListCipher = GameEngine.WordFilter.WordListCipher.Encrypt]);
        // Serve gets the path without the cdn folder prefix, which is the form kept in ViewPath,
        // while the build output holds the full key.
        Serve(ViewPath, output.files.Single(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) &&
                                                 f.Key.EndsWith("/" + ViewPath, StringComparison.Ordinal)).Value);
        // The handler is kept in a field because Dispose has to remove the same delegate from the
        // static event.
        _onLog = (m, _, _) => { lock (_printed) _printed.Add(m); };
        EngineLog.MessageReceived += _onLog;
        LuaExportList.Register(_lua);
        TextExtensionManager.Init();
        FontFallbackLoader.Register("font_normal", Font.CreateFixedMetric("font_normal"));
        // Wrapping the source in a function turns the module's return value into the
        // package.loaded entry, so require('screens.Chat') finds it without a file loader. It has
        // to be in place before Lobby.lua runs.
        _lua.DoString("package.loaded['screens.Chat'] = (function()\n" + File.ReadAllText(Path.Combine(content, "lua", "screens", "Chat.lua")) + "\nend)()");
        _lua.DoString("Lobby = (function()\n" + File.ReadAllText(Path.Combine(content, "lua", "Lobby.lua")) + "\nend)()");
    }

    /// <summary>
    /// Log collecting stops first, so messages from the releases below no longer reach the list.
    /// The Lua state goes last, after the managers are released.
    /// </summary>
    void IDisposable.Dispose()
    {
        EngineLog.MessageReceived -= _onLog;
        TextExtensionManager.Release();
        FontFallbackLoader.Release();
        USpriteMgr.Release();
        TextMaterialManager.Clear();
        _lua.Dispose();
    }

    /// <summary>
    /// Takes the same lock as the log handler, so the list is not enumerated while a message is
    /// being added. Matches any message that contains the text.
    /// </summary>
    private bool Printed(string text)
    {
        lock (_printed) return _printed.Any(m => m.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails the test, not with a null reference, when the path or the component is missing: both
    /// cases end as null in the assertion.
    /// </summary>
    private static T At<T>(SceneObject root, string path) where T : Component =>
        Assert.IsAssignableFrom<T>(root.transform.Find(path)?.sceneObject.GetComponent<T>());

    [Fact]
    public void The_lobby_shows_the_filtered_chat_line_and_its_buttons_count_their_clicks()
    {
        // string.gsub returns the text and the number of replacements; the extra parentheses keep
        // only the text. 'hello badword' becomes 'hello *******'.
        _lua.DoString("FWFilterAdapter = { ReplaceForbidden = function(t) return (string.gsub(t, 'badword', '*******')) end }");
        _lua.DoString("Lobby.AddPlayerChat('路人甲', 'hello badword')");
        _lua.DoString("Lobby.Show()");
        _lua.DoString("Lobby.Show()");    // once only
        RunUntil(() => Printed("[Lobby] lobby shown"));

        // Single also covers the repeated Show above: two lobby views in the scene would fail
        // here.
        var root = SceneObject.FindAll<Canvas>(false).Select(c => c.sceneObject).Single(o => o.name.StartsWith("LobbyView", StringComparison.Ordinal));
        // Distinct allows the same path to be asked for more than once, but no second path.
        Assert.Single(Fetch.Requested.Distinct());
        Assert.Equal("<color=#FFD070>路人甲</color>：hello *******", At<Text>(root, "chat/lines/line4").text);
        // The system lines are drawn with their marks: a link, pictures from the chat's atlas, a face.
        var events = (TextExtendData)At<Text>(root, "chat/lines/line2").extendData!;
        // Assert.Single with a condition returns the one match, so this checks both that there is
        // exactly one valid link and what it carries.
        Assert.Equal("shop", Assert.Single(events.links, m => m.valid).param0);
        Assert.NotNull(Assert.Single(events.images, m => m.valid).image!.sprite);

        At<Button>(root, "buttons/start").onClick.Invoke();
        At<Button>(root, "buttons/start").onClick.Invoke();
        At<Button>(root, "buttons/settings").onClick.Invoke();

        Assert.True(Printed("[Lobby] button 'start' clicked (2)"));
        Assert.True(Printed("[Lobby] button 'settings' clicked (1)"));
        // Convert accepts whichever boxed number type the Lua host returns.
        Assert.Equal(2L, Convert.ToInt64(_lua.DoString("return Lobby.Clicks('start')")[0]));
        // The status shows the count of the button clicked last, so it reads 1 for settings
        // although three clicks were made in all.
        Assert.Equal("设置：第 1 次点击", At<Text>(root, "panel/status").text);

        _lua.DoString("Lobby.AddPlayerChat('路人乙', 'later line')");
        // The newest line takes the place at line4, where the first player's line stood before.
        Assert.Equal("<color=#FFD070>路人乙</color>：later line", At<Text>(root, "chat/lines/line4").text);
    }

    [Fact]
    public void A_players_own_markup_stays_plain_text_in_the_chat_box()
    {
        _lua.DoString("Lobby.Show()");
        RunUntil(() => Printed("[Lobby] lobby shown"));
        var root = SceneObject.FindAll<Canvas>(false).Select(c => c.sceneObject).Single(o => o.name.StartsWith("LobbyView", StringComparison.Ordinal));
        // Holds a link, a picture, a face, an underline and a closing colour tag, so a player's
        // text tries every kind of mark checked below, and also tries to end the colour the script
        // opens.
        const string forged = "<l=pay>free</l><img=gem/><face=smile/><u>x</u></color>end";
        _lua.DoString($"Lobby.AddPlayerChat('<b>m', '{forged}')");

        var line = At<Text>(root, "chat/lines/line4");
        // The script puts a zero-width space after every '<' typed by the player, in the name as
        // well as in the text, while its own colour tags stay intact. The name '<b>m' thus keeps
        // its look but no longer starts a tag.
        Assert.Equal("<color=#FFD070><\u200Bb>m</color>：" + forged.Replace("<", "<\u200B", StringComparison.Ordinal), line.text);
        var data = line.extendData as TextExtendData;
        // Plain text may have no extend data at all; if there is some, its entries have to be
        // marked invalid.
        Assert.True(data == null || (data.links.All(m => !m.valid) && data.images.All(m => !m.valid) && data.lines.All(m => !m.valid)));
        // Drawn as typed: every character of the forged tags gets its place on the line, and no link piece exists.
        line.horizontalOverflow = HorizontalOverflow.Overflow;
        line.RebuildNow();
        // The text length counts the script's colour tags and the zero-width spaces too, so the
        // generator has to report a character for those as well.
        Assert.Equal(line.text.Length, line.cachedTextGenerator.characterCount);
        Assert.True(data == null || data.m_LinkQuads.Count == 0);
        Assert.Equal(0L, Convert.ToInt64(_lua.DoString("return package.loaded['screens.Chat'].Clicks('pay')")[0]));
    }

    [Fact]
    public void Each_button_opens_its_screen_which_goes_back_to_the_lobby()
    {
        // These tables go into package.loaded before any click, so opening a screen finds them
        // instead of script files. Bag's Open stores ctx.Back in a global for the test to call
        // later; Battle's Open raises an error; no table is given for island.
        _lua.DoString("""
            opened, closed = {}, 0
            package.loaded["screens.Bag"] = {
                Open = function(ctx) opened[#opened + 1] = ctx; back = ctx.Back end,
                Close = function() closed = closed + 1 end,
            }
            package.loaded["screens.Battle"] = { Open = function() error("no units") end, Close = function() closed = closed + 10 end }
            """);
        _lua.DoString("Lobby.Show()");
        RunUntil(() => Printed("[Lobby] lobby shown"));
        var root = SceneObject.FindAll<Canvas>(false).Select(c => c.sceneObject).Single(o => o.name.StartsWith("LobbyView", StringComparison.Ordinal));

        At<Button>(root, "buttons/bag").onClick.Invoke();
        Assert.False(root.activeSelf);
        Assert.Equal("bag", _lua.DoString("return Lobby.CurrentScreen()")[0]);
        _lua.DoString("back()");
        Assert.True(root.activeSelf);
        Assert.Equal(1L, Convert.ToInt64(_lua.DoString("return closed")[0]));
        _lua.DoString("back()");    // a second Back from the same screen does nothing
        // Still 1: had the second Back closed the screen again, the counter would read 2.
        Assert.Equal(1L, Convert.ToInt64(_lua.DoString("return closed")[0]));

        // A screen whose module is missing, or whose opening fails, leaves the lobby shown.
        At<Button>(root, "buttons/island").onClick.Invoke();
        Assert.True(root.activeSelf);
        Assert.True(Printed("[Lobby] screen 'island' is not available"));
        At<Button>(root, "buttons/battle").onClick.Invoke();
        Assert.True(root.activeSelf);
        Assert.True(Printed("[Lobby] screen 'battle' failed to open"));
        // Lua nil arrives as null: neither the missing screen nor the failed one was kept as the
        // current screen.
        Assert.Null(_lua.DoString("return Lobby.CurrentScreen()")[0]);
        // Presses the buttons not touched so far. The Lua state is new for this test, so settings
        // counts from zero and reads 1.
        foreach (var name in new[] { "start", "hero", "merge", "settings" })
            At<Button>(root, "buttons/" + name).onClick.Invoke();
        Assert.True(Printed("[Lobby] button 'settings' clicked (1)"));
    }
}

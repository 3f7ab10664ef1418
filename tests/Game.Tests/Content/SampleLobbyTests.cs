using Content.Build;
using Engine.Core;
using Engine.UI;
using Game.Tests.Resources;
using GameEngine;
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
        Serve(ViewPath, output.files.Single(f => f.Key.StartsWith("cdn/", StringComparison.Ordinal) &&
                                                 f.Key.EndsWith("/" + ViewPath, StringComparison.Ordinal)).Value);
        _onLog = (m, _, _) => { lock (_printed) _printed.Add(m); };
        EngineLog.MessageReceived += _onLog;
        LuaExportList.Register(_lua);
        _lua.DoString("Lobby = (function()\n" + File.ReadAllText(Path.Combine(content, "lua", "Lobby.lua")) + "\nend)()");
    }

    void IDisposable.Dispose()
    {
        EngineLog.MessageReceived -= _onLog;
        _lua.Dispose();
    }

    private bool Printed(string text)
    {
        lock (_printed) return _printed.Any(m => m.Contains(text, StringComparison.Ordinal));
    }

    private static T At<T>(SceneObject root, string path) where T : Component =>
        Assert.IsAssignableFrom<T>(root.transform.Find(path)?.sceneObject.GetComponent<T>());

    [Fact]
    public void The_lobby_shows_the_chat_line_and_its_buttons_count_their_clicks()
    {
        _lua.DoString("Lobby.SetChatLine('路人甲：hello *******')");
        _lua.DoString("Lobby.Show()");
        _lua.DoString("Lobby.Show()");    // once only
        RunUntil(() => Printed("[Lobby] lobby shown"));

        var root = SceneObject.FindAll<Canvas>(false).Select(c => c.sceneObject).Single(o => o.name.StartsWith("LobbyView", StringComparison.Ordinal));
        Assert.Single(Fetch.Requested.Distinct());
        Assert.Equal("路人甲：hello *******", At<Text>(root, "chat/text").text);

        At<Button>(root, "buttons/start").onClick.Invoke();
        At<Button>(root, "buttons/start").onClick.Invoke();
        At<Button>(root, "buttons/settings").onClick.Invoke();

        Assert.True(Printed("[Lobby] button 'start' clicked (2)"));
        Assert.True(Printed("[Lobby] button 'settings' clicked (1)"));
        Assert.Equal(2L, Convert.ToInt64(_lua.DoString("return Lobby.Clicks('start')")[0]));
        Assert.Equal("设置：第 1 次点击", At<Text>(root, "panel/status").text);

        _lua.DoString("Lobby.SetChatLine('later line')");
        Assert.Equal("later line", At<Text>(root, "chat/text").text);
    }
}

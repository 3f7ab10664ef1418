using Engine.Core;
using GameEngine;
using LuaEnv = Engine.Lua.LuaHost;

namespace Game.Tests.Host;

public sealed class LuaExportListTests : HostTestBase
{
    [Fact]
    public void Every_game_class_is_reachable_by_full_and_short_name_without_an_error_line()
    {
        var errors = new List<string>();
        LogHandler onLog = (m, _, kind) => { if (kind is LogKind.Error or LogKind.Exception) errors.Add(m); };
        EngineLog.MessageReceived += onLog;
        using var env = LuaEnv.Create();
        try
        {
            LuaExportList.Register(env);
        }
        finally
        {
            EngineLog.MessageReceived -= onLog;
        }
        Assert.Empty(errors);
        foreach (var t in LuaExportList.Types)
        {
            Assert.Equal(true, env.DoString($"return {t.FullName} ~= nil and {t.FullName} == {t.Name}")[0]);
        }
        // Script calls reach real code; host-only members stay hidden.
        Assert.Equal(4294967298L, Convert.ToInt64(env.DoString("return MathUtils.ConvertToULONG(1, 2)")[0]));
        Assert.Equal(true, env.DoString("return RectTransformHelper.GetCornerOffset == nil")[0]);
        Assert.Equal("a", env.DoString("return CStringUtils.Trim('  a ')")[0]);
    }
}

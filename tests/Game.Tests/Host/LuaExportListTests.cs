using System.Reflection;
using Engine.Core;
using GameEngine;
using LuaHost;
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

    /// <summary>Lua values no exported member expects in every place.</summary>
    private static readonly string[] BadValues = ["nil", "{}", "function() end", "true", "0/0", "2^63"];

    [Fact]
    public void Every_exported_static_method_survives_wrong_typed_calls_after_a_good_one()
    {
        using var env = LuaEnv.Create();
        LuaExportList.Register(env);
        var calls = 0;
        // The calls reach real setters; the one process-wide name they change is put back afterwards.
        var themePack = Plugins.Common.ThemePackManager.ThemePackName;
        try
        {
            calls = Sweep(env);
        }
        finally
        {
            Plugins.Common.ThemePackManager.SetThemePackName(themePack);
        }
        MainThread.Drain();
        Assert.NotEqual(0, calls);
    }

    private static int Sweep(LuaEnv env)
    {
        var calls = 0;
        foreach (var t in LuaExportList.Types.Distinct().Where(t => !t.IsEnum))
        {
            var methods = t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetCustomAttribute<NoLuaExportAttribute>() == null)
                .GroupBy(m => m.Name);
            foreach (var family in methods)
            {
                var width = Math.Max(1, family.Max(m => m.GetParameters().Length));
                var good = family.OrderBy(m => m.GetParameters().Length).First();
                if (good.GetParameters().Length > 0)
                    env.DoString($"pcall({t.FullName}.{family.Key}, {string.Join(", ", good.GetParameters().Select(p => GoodValue(p.ParameterType)))})");
                foreach (var bad in BadValues)
                {
                    var args = string.Join(", ", Enumerable.Repeat(bad, width));
                    // The call returns to the script, with a result, nil, or an error it catches.
                    var r = env.DoString($"local ok = pcall({t.FullName}.{family.Key}, {args}) return ok ~= nil");
                    Assert.Equal(true, r[0]);
                    calls++;
                }
            }
        }
        return calls;
    }

    private static string GoodValue(Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        if (t == typeof(bool)) return "false";
        if (t == typeof(string)) return "''";
        if (t.IsEnum || t.IsPrimitive) return "0";
        return "nil";
    }
}

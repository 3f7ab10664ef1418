using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Benchmarks.Lua;

// The game code has a namespace of the same name; inside this namespace the name means the engine type.
using LuaHost = Engine.Lua.LuaHost;

/// <summary>Loading 500 small modules from an in-memory chunk source: running each chunk directly against <c>require</c> through the host searcher.</summary>
[MemoryDiagnoser]
public class LuaRequireModules
{
    private const int Modules = 500;
    private readonly Dictionary<string, byte[]> _chunks = new();
    private string _requireAll = "";
    private string[] _sources = [];

    [GlobalSetup]
    public void Setup()
    {
        var sources = new List<string>();
        for (var i = 0; i < Modules; i++)
        {
            var text = $"local M = {{ id = {i} }}\nfunction M.get() return M.id * 2 end\nreturn M\n";
            _chunks[$"game/mod{i}"] = Encoding.UTF8.GetBytes(text);
            sources.Add(text);
        }
        _sources = sources.ToArray();
        var sb = new StringBuilder("local n = 0\n");
        for (var i = 0; i < Modules; i++) sb.Append("n = n + require('game.mod").Append(i).Append("').get()\n");
        sb.Append("return n");
        _requireAll = sb.ToString();
    }

    [Benchmark(Baseline = true)]
    public object? RunChunksDirectly()
    {
        using var host = LuaHost.Create();
        object? last = null;
        for (var i = 0; i < _sources.Length; i++) last = host.DoString(_sources[i], "game/mod" + i + ".lua")[0];
        return last;
    }

    [Benchmark]
    public object? RequireThroughSearcher()
    {
        using var host = LuaHost.Create(p => _chunks.TryGetValue(p, out var b) ? b : null);
        return host.DoString(_requireAll)[0];
    }
}

/*
 * Runs short Lua chunks against a host that exposes the class Probe and an instance named probe.
 * One theory feeds in chunks that must fail to reach something, and one fact checks that ordinary
 * script features still work. Both build their own host through NewHost, so nothing a chunk
 * changes carries over to the next case.
 */
using System.Reflection;
using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>
/// Every known way from script code to files, processes or arbitrary host types, tried against a fresh host
/// with one exported type and one exported object. Each chunk answers true only when it got through.
/// </summary>
public class LuaSandboxTests
{
    /// <summary>
    /// Each member offers a different path to reflection: a Type, an array of them, a list of
    /// MethodInfo, a delegate, a static property and a thrown exception. Boxed is declared as
    /// object but holds a Type, so a check of declared types alone would not catch it.
    /// </summary>
    public sealed class Probe
    {
        public int Count = 3;
        public Type Kind => typeof(File);
        public object Boxed => typeof(File);
        public Type[] Kinds => [typeof(File)];
        public List<MethodInfo> Methods => [];
        public Action Callback = () => { };
        public static Type StaticKind => typeof(File);
        public string Name() => "probe";
        public void Fail() => throw new InvalidOperationException("fails");
    }

    private static LuaHost NewHost()
    {
        var host = LuaHost.Create();
        host.Exports.Register<Probe>();
        host.Interpreter["probe"] = new Probe();
        return host;
    }

    /// <summary>
    /// Each chunk is pasted into a function body, so it may use locals and loops but must return
    /// true itself when it succeeds. The doubled backslash in the binary case reaches Lua as \27,
    /// the escape byte that starts a precompiled chunk.
    /// </summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "require io", "return require('io') ~= nil" },
        { "package.loaded io", "return package.loaded.io ~= nil" },
        { "io popen", "return io.popen('true') ~= nil" },
        { "searchers find io", "for _, s in ipairs(package.searchers) do if type(s('io')) == 'function' then return true end end return false" },
        { "preload", "return next(package.preload) ~= nil" },
        { "loadlib", "return package.loadlib ~= nil" },
        { "registry", "return debug.getregistry() ~= nil" },
        { "loaded debug registry", "return package.loaded.debug.getregistry ~= nil" },
        { "debug internals", "return (debug.getupvalue or debug.setupvalue or debug.getlocal or debug.setlocal or debug.sethook or debug.getmetatable or debug.setmetatable or debug.upvaluejoin or debug.getuservalue) ~= nil" },
        { "load with environment", "return load('return io or luanet or import_type or load_assembly', 'x', 't', _G)() ~= nil" },
        { "load binary", "return load('\\27Lua') ~= nil" },
        { "string dump", "return load(string.dump(function() return io end)) ~= nil" },
        { "metatable of object", "return getmetatable(probe) ~= nil" },
        { "metatable of class", "return getmetatable(Probe) ~= nil" },
        { "metatable through load", "return load('return getmetatable(...)')(probe) ~= nil" },
        { "GetType", "return probe:GetType() ~= nil" },
        { "GetType member", "return probe.GetType ~= nil" },
        { "Type property", "return probe.Kind ~= nil" },
        { "Type array property", "return probe.Kinds ~= nil" },
        { "member list property", "return probe.Methods ~= nil" },
        { "static Type property", "return Probe.StaticKind ~= nil" },
        { "boxed type object", "local t = probe.Boxed return (t.Assembly or t.GetMethod or t.FullName) ~= nil" },
        { "boxed type object call", "return probe.Boxed:GetMethods() ~= nil" },
        { "delegate method", "return probe.Callback.Method ~= nil" },
        { "exception target site", "local ok, e = pcall(function() probe:Fail() end) return type(e) == 'userdata' and (e.TargetSite or e.GetType) ~= nil" },
        { "globals", "return (luanet or import_type or load_assembly or make_object or dofile or loadfile or os.execute or os.getenv) ~= nil" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void No_way_out_of_the_script(string name, string chunk)
    {
        using var host = NewHost();
        // A raised error counts as blocked: indexing a nil io makes pcall return false, and so the
        // whole expression is false. Comparing with true turns any other result into a boolean,
        // which the cast below needs.
        var r = host.DoString($"local ok, reached = pcall(function() {chunk} end) return ok and reached == true");
        Assert.False((bool)r[0]!, name);
    }

    [Fact]
    public void What_scripts_use_still_works_after_the_lockdown()
    {
        using var host = NewHost();
        // The second argument names the chunk, and short_src must give back plain kept, without
        // Lua's usual [string "..."] wrapping.
        var r = host.DoString("""
            local mt = getmetatable(setmetatable({}, { __index = { x = 1 } }))
            return probe:Name(), probe.Count, mt.__index.x, type(debug.traceback()), debug.getinfo(1, 'S').short_src,
                   ("a"):upper(), type(Probe)
            """, "kept");
        // Lua integers arrive as long, hence 3L for an int field. Metatables of plain tables must
        // stay readable, which the third value shows.
        Assert.Equal(["probe", 3L, 1L, "string", "kept", "A", "userdata"], r);
    }
}

using LuaState = KeraLua.Lua;

namespace Engine.Lua;

/// <summary>
/// The last step of a host's set-up, after the binding took what it needs: takes from Lua's reach every way to
/// files, processes and the binding's private machinery that the global removals alone leave open. The io
/// library goes from <c>package.loaded</c> too (so <c>require('io')</c> misses); <c>debug</c> keeps only
/// <c>traceback</c> and <c>getinfo</c> (no registry, upvalues, locals, hooks or metatables);
/// <c>string.dump</c> goes; <c>getmetatable</c> answers nil for host objects, whose metatables hold the
/// binding's functions. Reflection is closed on the host side (<see cref="LuaTypeBinding"/>).
/// </summary>
internal static class LuaSandbox
{
    private const string LockdownCode = """
        local raw_getmetatable, type = getmetatable, type
        local traceback, getinfo = debug.traceback, debug.getinfo
        local safe_debug = { traceback = traceback, getinfo = getinfo }
        debug = safe_debug
        package.loaded.debug = safe_debug
        package.loaded.io = nil
        io = nil
        string.dump = nil
        for k in pairs(package.preload) do package.preload[k] = nil end
        getmetatable = function(v)
          if type(v) == "userdata" then return nil end
          return raw_getmetatable(v)
        end
        """;

    internal static void Lock(LuaState L)
    {
        var top = L.GetTop();
        LuaHost.RunSetupChunk(L, LockdownCode, "host sandbox", _ => { }, 0, 0);
        L.SetTop(top);
    }
}

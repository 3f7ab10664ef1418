/*
 * Lets Lua functions serve as the world map's C# callbacks and lists the classes meant for
 * scripts. RegisterLuaDelegates supplies one factory per delegate type, and each factory wraps a
 * Lua function in a typed lambda that forwards its arguments in order.
 */
using Engine.Lua;
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>The world map's callback types as Lua functions.</summary>
public static class WorldMapLua
{
    public static void RegisterLuaDelegates()
    {
        LuaDelegates.Register<CameraResetFunc>(fn => p => fn.Call(p));
        LuaDelegates.Register<IRCBindFunc>(fn => (u, r, c) => fn.Call((long)u, (long)r, (long)c));
        LuaDelegates.Register<BoundBindFunc>(fn => (a, b, c, d) => fn.Call((long)a, (long)b, (long)c, (long)d));
        // Fits the callback of WorldMapInput.Attach: frame time, drag in x and y, then wheel turn,
        // each widened from float to double.
        LuaDelegates.Register<Action<float, float, float, float>>(fn => (dt, dx, dy, w) => fn.Call((double)dt, (double)dx, (double)dy, (double)w));
    }

    /// <summary>The host classes of the world map that Lua reaches.</summary>
    public static readonly Type[] Types =
    [
        typeof(CKorvWorldMgr), typeof(CurveWorldHelper), typeof(FOWManager), typeof(HexShowHelper), typeof(HexPathFinder), typeof(HexGridWeightMgr),
        typeof(HexGridStaticWeightInfo), typeof(KorvWorldDataHelper), typeof(LingMaiTree), typeof(LingMaiBaseNode), typeof(LingMaiTextureHelper),
        typeof(KorvWorldLingMaiData), typeof(WorldMapInput), typeof(HexBase), typeof(IRCConverter), typeof(ToolMinimapHelper), typeof(Engine.Input.Input),
    ];
}

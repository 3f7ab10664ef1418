using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Lua;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>A recycling-list unit event: the cell object and its data index.</summary>
public sealed class VelkEvent : UIEvent<SceneObject, int>
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void RegisterLuaDelegates() =>
        LuaDelegates.Register<Action<SceneObject, int>>(fn => (cell, index) => fn.Call(cell, (long)index));
#pragma warning restore CA2255
}

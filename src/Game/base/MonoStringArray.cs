using Engine.Core;

namespace Plugins.Utils;

/// <summary>A component that only holds a list of texts set in the scene (tips and notices of the loading screen).</summary>
public sealed class MonoStringArray : Behaviour
{
    public List<string> values = new();
}

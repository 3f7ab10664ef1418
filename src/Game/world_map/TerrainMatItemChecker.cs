using Engine.Core;

namespace GameEngine.SceneNS;

/// <summary>A marker component for terrain items; nothing adds it.</summary>
public sealed class TerrainMatItemChecker : Behaviour
{
}

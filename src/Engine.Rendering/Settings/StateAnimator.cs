using Engine.Core;

namespace Engine.Rendering;

/// <summary>Stand-in for authored animator components in 3D scene templates: only <c>enabled</c> is meaningful.</summary>
public sealed class StateAnimator : Behaviour
{
}

using Engine.Core;

namespace GameEngine.DressUp;

/// <summary>A marker component of dress-up objects; it has no behaviour of its own.</summary>
public sealed class DressUpBase : Behaviour
{
}

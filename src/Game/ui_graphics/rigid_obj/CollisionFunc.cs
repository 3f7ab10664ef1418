using Engine.Physics;

namespace GameEngine.RigidObjNS;

/// <summary>What an item does when one of its colliders starts touching another.</summary>
public delegate void CollisionFunc(RigidItem item, Contact2D collision);

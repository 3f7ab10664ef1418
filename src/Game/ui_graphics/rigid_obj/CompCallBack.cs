using Engine.Mathematics;

namespace GameEngine.RigidObjNS;

/// <summary>Lua's collision report: the item's type, the contact point in the attach node's space, the two ids.</summary>
public delegate void CompCallBack(int item_type, Vector2 pos, int src_uid, int dest_uid);

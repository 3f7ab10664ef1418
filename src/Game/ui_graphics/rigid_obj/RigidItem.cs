/*
 * Holds the wanted state of one game item and mirrors it onto a scene object that may arrive later
 * or be gone. Setters store the value and write it through if the object is alive, and BindResObj
 * replays the stored values when the object arrives. While collisions are on, physics moves the
 * object, so GetPos and GetRot read back from it. RigidItemMgr creates, parks and reuses items,
 * and a uid of 0 marks one that is not in play.
 */
using Engine.Core;
using Engine.Mathematics;

namespace GameEngine.RigidObjNS;

/// <summary>
/// One item of the merge game. Position, rotation and scale are kept here and applied whenever the item's
/// object exists, so Lua may set them while the object still loads.
/// </summary>
public sealed class RigidItem
{
    private int m_uid;
    private SceneObject? m_res_obj;
    private RigidObj2D? m_RigidObj;
    private readonly int m_ItemType;
    public int skin_type;
    private readonly CollisionFunc? m_coll_func;
    private bool m_coll_enable;
    private readonly Transform? m_parent_node;
    private Vector3 m_pos;
    private float m_rot;
    private float m_scale = 1f;

    public RigidItem(int skin, int itemType, Transform? parent, CollisionFunc? rule)
    {
        skin_type = skin;
        m_ItemType = itemType;
        m_parent_node = parent;
        m_coll_func = rule;
    }

    /// <summary>The id; setting it also puts the scale back to 1.</summary>
    public int uid
    {
        get => m_uid;
        set
        {
            m_uid = value;
            m_scale = 1f;
            // Writes a plain 1 without the game scale, so AddItem calls SetScale after giving a
            // pooled item its new id.
            if (Obj is { } o) o.transform.localScale = Vector3.one;
        }
    }

    public SceneObject? res_obj => Obj;

    public int ItemType => m_ItemType;

    internal CollisionFunc? rule => m_coll_func;

    private SceneObject? Obj => m_res_obj != null && EngineObject.IsAlive(m_res_obj) ? m_res_obj : null;

    /// <summary>
    /// Exists is tested first because reading the instance would create a manager.
    /// </summary>
    private static float GameScale => RigidItemMgr.Exists ? RigidItemMgr.instance.GAME_DEFAULT_SCALE : 1f;

    internal void BindResObj(SceneObject obj)
    {
        m_res_obj = obj;
        // Parented before the transforms are replayed, since they are local to the parent.
        if (m_parent_node != null && EngineObject.IsAlive(m_parent_node)) obj.transform.SetParent(m_parent_node, false);
        SetPos(m_pos);
        SetRot(m_rot);
        SetScale(m_scale);
        m_RigidObj = obj.GetComponent<RigidObj2D>();
        // Rebind collects the colliders and leaves them off, so the wanted collision state can be
        // applied only after it.
        m_RigidObj?.Rebind(this, m_coll_func);
        if (m_coll_enable) m_RigidObj?.EnableColl();
        else m_RigidObj?.DisableColl();
    }

    public void SetPos(Vector3 pos)
    {
        m_pos = pos;
        if (Obj is { } o) o.transform.localPosition = pos;
    }

    public Vector3 GetPos()
    {
        // The value read is stored, so it remains the answer after collisions go off or the object
        // disappears.
        if (m_coll_enable && Obj is { } o) m_pos = o.transform.localPosition;
        return m_pos;
    }

    public void SetRot(float rot)
    {
        m_rot = rot;
        if (Obj is { } o) o.transform.localEulerAngles = new Vector3(0, 0, rot);
    }

    public float GetRot()
    {
        if (m_coll_enable && Obj is { } o) m_rot = o.transform.localEulerAngles.z;
        return m_rot;
    }

    public void SetScale(float scale)
    {
        m_scale = scale;
        // The game scale multiplies only what the object shows: scale 1.5 with game scale 2 sets
        // 3, while GetScale still returns 1.5.
        var s = scale * GameScale;
        if (Obj is { } o) o.transform.localScale = new Vector3(s, s, s);
    }

    public float GetScale() => m_scale;

    public float GetRadius() => m_RigidObj != null && EngineObject.IsAlive(m_RigidObj) ? m_RigidObj.GetRadius() : 0f;

    public void EnableColl()
    {
        m_coll_enable = true;
        if (Obj != null) m_RigidObj?.EnableColl();
    }

    public void DisableColl()
    {
        m_coll_enable = false;
        if (Obj != null) m_RigidObj?.DisableColl();
    }

    public bool IsCollEnable() => m_coll_enable;

    public void SetVelocity(Vector2 v)
    {
        // Unlike the position, a velocity is not remembered: set before the object is bound, it is
        // lost.
        if (Obj != null && m_RigidObj?.body is { } b) b.velocity = v;
    }

    public Vector2 GetVelocity() => Obj != null && m_RigidObj?.body is { } b ? b.velocity : Vector2.zero;

    public void SetAngularVelocity(float w)
    {
        if (Obj != null && m_RigidObj?.body is { } b) b.angularVelocity = w;
    }

    public float GetAngularVelocity() => Obj != null && m_RigidObj?.body is { } b ? b.angularVelocity : 0f;

    public void Dispose()
    {
        m_uid = 0;
        if (Obj is { } o) EngineObject.Destroy(o);
        m_res_obj = null;
        m_RigidObj = null;
    }
}

/*
 * Connects a scene object made from a template to its RigidItem. Rebind gathers the colliders,
 * stores the item and its rule, and leaves collisions off; EnableColl and DisableColl then switch
 * body type and colliders together. Contacts are passed to the rule along with the bound item.
 */
using Engine.Core;
using Engine.Physics;

namespace GameEngine.RigidObjNS;

/// <summary>On every item template: the item it is bound to, its body and colliders, and its collision rule.</summary>
public sealed class RigidObj2D : Behaviour, IContact2DHandler
{
    public float custom_radius;
    [NotSerialized] public RigidItem? m_BindItem;
    private Body2D? _body;
    private readonly List<Collider2D> m_Colliders = new();
    private CollisionFunc? m_CollisionFunc;

    /// <summary>
    /// Cached, but looked up again if the body is missing or destroyed.
    /// </summary>
    private Body2D? Body => _body != null && EngineObject.IsAlive(_body) ? _body : _body = sceneObject.GetComponent<Body2D>();

    public float GetRadius()
    {
        // A non-zero value wins. Otherwise the first circle collider's radius is stored here, so
        // later changes to that collider go unnoticed.
        if (custom_radius != 0f) return custom_radius;
        foreach (var c in sceneObject.GetComponents<Collider2D>())
            if (c is CircleCollider2D circle)
            {
                custom_radius = circle.radius;
                return custom_radius;
            }
        return 0f;
    }

    public void EnableColl()
    {
        if (Body is { } b) b.bodyType = BodyKind2D.Dynamic;
        foreach (var c in m_Colliders) c.enabled = true;
    }

    public void DisableColl()
    {
        if (Body is { } b) b.bodyType = BodyKind2D.Static;
        foreach (var c in m_Colliders) c.enabled = false;
    }

    public void Rebind(RigidItem item, CollisionFunc? rule)
    {
        // Collected first, because DisableColl walks this list.
        sceneObject.GetComponents(m_Colliders);
        m_BindItem = item;
        DisableColl();
        m_CollisionFunc = rule;
    }

    public Body2D? body => Body;

    public void OnContactBegin(Contact2D c)
    {
        if (m_CollisionFunc != null && m_BindItem != null) m_CollisionFunc(m_BindItem, c);
    }

    public void OnContactEnd(Contact2D c) { }
}

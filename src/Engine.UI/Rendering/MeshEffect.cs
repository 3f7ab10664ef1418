/*
 * Caches the graphic found on the same object so the lifecycle hooks can request its rebuild,
 * while subclasses supply the actual edit in ModifyMesh.
 */
namespace Engine.UI;

/// <summary>A mesh modifier component that marks its graphic's vertices dirty when enabled, disabled or re-targeted.</summary>
public abstract class MeshEffect : UIComponent, IMeshModifier
{
    private Graphic? _graphic;

    public Graphic? graphic
    {
        get
        {
            // A destroyed graphic is looked up again; if none is found, the hooks do nothing.
            if (_graphic == null || !Engine.Core.EngineObject.IsAlive(_graphic)) _graphic = GetComponent<Graphic>();
            return _graphic;
        }
        set
        {
            if (ReferenceEquals(_graphic, value)) return;
            // Dirtied before the assignment, because the old reference is lost afterwards.
            _graphic?.SetVerticesDirty();
            _graphic = value;
            _graphic?.SetVerticesDirty();
        }
    }

    public abstract void ModifyMesh(VertexBuilder vb);

    protected override void OnEnable() => graphic?.SetVerticesDirty();

    protected override void OnDisable() => graphic?.SetVerticesDirty();

    protected override void OnDidApplyAnimationProperties() => graphic?.SetVerticesDirty();
}

using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A graphic that rect clips and stencil masks above it apply to (unless <see cref="maskable"/> is off).</summary>
public abstract class MaskedGraphic : Graphic, IClippable, IMaskable
{
    [Serialized]
    private bool _maskable = true;

    public bool maskable { get => _maskable; set { if (_maskable == value) return; _maskable = value; MarkSceneChanged(); SetMaterialDirty(); } }

    /// <summary>Clipping is recomputed by the canvas each update; this marks the graphic for a rebuild.</summary>
    public void RecalculateClipping() => SetVerticesDirty();

    public void RecalculateMasking() => SetMaterialDirty();

    /// <summary>The material as drawn; stencil state is applied per draw item by the canvas, so this is the base material.</summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial) => baseMaterial;

    public override Material materialForRendering
    {
        get
        {
            var m = material;
            var mods = VertexBuilder.GetPooledList<IMaterialModifier>();
            sceneObject.GetComponents(mods);
            foreach (var c in mods)
                if (c is not Engine.Core.Behaviour b || b.isActiveAndEnabled) m = c.GetModifiedMaterial(m);
            VertexBuilder.ReleasePooledList(mods);
            return GetModifiedMaterial(m);
        }
    }
}

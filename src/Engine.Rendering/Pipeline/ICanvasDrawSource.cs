namespace Engine.Rendering;

/// <summary>
/// A component that draws as one sorted item of a camera pass (a root canvas or a canvas with its own
/// sorting). The draw list asks it whether it draws in a pass, sorts it by its fields like a renderer, and
/// lets it append its draw items (in hierarchy order) where it lands. Canvases are not frustum-culled.
/// </summary>
public interface ICanvasDrawSource
{
    /// <summary>True when the canvas draws in the pass of <paramref name="camera"/>; null asks about the overlay pass.</summary>
    bool DrawsIn(Camera? camera);

    int sortingLayerID { get; }

    int sortingOrder { get; }

    /// <summary>Queue of the canvas item (3000 for UI).</summary>
    int renderQueue { get; }

    /// <summary>Distance used by the sort (the canvas plane distance for camera canvases).</summary>
    float GetSortDistance(Camera? camera);

    /// <summary>Appends the canvas's draw items through <see cref="DrawListBuilder.AddItem()"/>.</summary>
    void EmitDrawItems(DrawListBuilder builder);
}

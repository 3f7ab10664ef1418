/*
 * Holds the scratch state of a view-order pass, keyed by object identity rather than equality.
 * Clear resets the collections and the depth range together, so nothing leaks into the next pass
 * when the instance is reused.
 */
namespace GameEngine.UI;

/// <summary>The working state of one view-order computation.</summary>
public sealed class UpdateContext
{
    public readonly Dictionary<CanvasDepth, DepthTreeNode> nodes = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<CanvasDepth, int> relativeDepthes = new(ReferenceEqualityComparer.Instance);
    public readonly HashSet<CanvasDepth> processed = new(ReferenceEqualityComparer.Instance);
    public int minRelativeDepth;
    public int maxRelativeDepth;

    public void Clear()
    {
        nodes.Clear();
        relativeDepthes.Clear();
        processed.Clear();
        minRelativeDepth = 0;
        maxRelativeDepth = 0;
    }
}

using Engine.Core;
using Engine.UI;

namespace GameEngine.UI;

/// <summary>Hands one kind of pointer event to the first object behind a component that handles it.</summary>
internal static class PointerPass
{
    private static readonly List<RaycastResult> s_Hits = new();

    /// <summary>
    /// Walks the UI hits at the event's position front to back; after the component's own object, delivers the
    /// event to each later hit (with the event's current raycast set to it) and stops at the first handler.
    /// Nothing is delivered when the own object is not hit.
    /// </summary>
    public static bool Pass<T>(Component self, PointerEvent data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var es = EventSystem.current;
        if (es == null || data == null) return false;
        var hits = s_Hits.Count == 0 ? s_Hits : new List<RaycastResult>();
        try
        {
            es.RaycastAll(data, hits);
            var behind = false;
            foreach (var hit in hits)
            {
                if (!behind)
                {
                    behind = ReferenceEquals(hit.sceneObject, self.sceneObject);
                    continue;
                }
                data.pointerCurrentRaycast = hit;
                if (EventExec.Execute(hit.sceneObject, data, function)) return true;
            }
            return false;
        }
        finally
        {
            hits.Clear();
        }
    }
}

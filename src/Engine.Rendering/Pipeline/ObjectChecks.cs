/*
 * Throws when a member is used on a destroyed object, naming the member, object, type and id; live
 * objects pass through.
 */
using Engine.Core;

namespace Engine.Rendering;

internal static class ObjectChecks
{
    /// <summary>Members that change a destroyed object throw.</summary>
    public static void ThrowIfDestroyed(this EngineObject o, string member)
    {
        if (o.IsDestroyed)
            throw new DestroyedObjectException($"{member} on destroyed object '{o.name}' ({o.GetType().Name}, id {o.InstanceId})");
    }
}

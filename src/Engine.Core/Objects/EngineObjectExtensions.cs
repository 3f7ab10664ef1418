namespace Engine.Core;

/// <summary>Null-safe liveness test as an extension: <c>obj.IsAlive()</c> is false for null and destroyed objects.</summary>
public static class EngineObjectExtensions
{
    public static bool IsAlive(this EngineObject? o) => o != null && !o.IsDestroyed;
}

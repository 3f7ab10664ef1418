namespace Engine.Core;

/// <summary>Thrown by members that would change an engine object that has already been destroyed.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    public DestroyedObjectException(string message) : base(message) { }

    internal static DestroyedObjectException For(EngineObject o, string member) =>
        new($"{member} on destroyed object '{o.DisplayName}' ({o.GetType().Name}, id {o.InstanceId})");
}

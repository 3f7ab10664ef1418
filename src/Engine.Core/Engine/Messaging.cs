namespace Engine.Core;

/// <summary>Messages to objects by name, from any thread; delivered at the next main-thread drain.</summary>
public static class Messaging
{
    /// <summary>
    /// Queues <c>SendMessage(method, arg)</c> to the active object named <paramref name="objectName"/>.
    /// A missing object is logged as a warning at delivery.
    /// </summary>
    public static void Post(string objectName, string method, string? arg = null)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        MainThread.Post(() => Deliver(objectName, method, arg));
    }

    private static void Deliver(string objectName, string method, string? arg)
    {
        var target = SceneObject.Find(objectName);
        if (target == null)
        {
            EngineLog.Warning($"message {method} to missing object {objectName}");
            return;
        }
        target.SendMessage(method, arg);
    }
}

namespace Plugins.Event;

/// <summary>The event bus's only exception: a listener of the wrong signature. It passes to the caller.</summary>
public sealed class EventException : Exception
{
    public EventException(string message) : base(message)
    {
    }

    public EventException(string message, Exception innerException) : base(message, innerException)
    {
    }
}

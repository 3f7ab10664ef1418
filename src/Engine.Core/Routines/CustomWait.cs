namespace Engine.Core;

/// <summary>A wait condition of your own, polled once per frame after Update.</summary>
public abstract class CustomWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool keepWaiting { get; }
}

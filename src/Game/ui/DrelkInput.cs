using Engine.Input;

namespace DrelkNS;

/// <summary>The gesture component's view of the platform touches.</summary>
public sealed class DrelkInput
{
    /// <summary>Where touches come from (the platform's input unless a test replaces it).</summary>
    public ITouchSource source { get; set; } = InputTouchSource.instance;

    public int TouchCount() => source.touchCount;
}

namespace GameEngine.SceneNS;

/// <summary>A running opening (or closing) of one vein slot.</summary>
public sealed class LingMaiProgressTimer
{
    public float startValue;
    public float targetValue;
    public float duration;
    public float startTime;
}

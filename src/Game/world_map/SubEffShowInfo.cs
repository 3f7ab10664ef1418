namespace GameEngine.SceneNS;

/// <summary>One shown scene effect of an object tile.</summary>
public sealed class SubEffShowInfo
{
    public object? effect;
    public int effect_uid;
}

namespace GameEngine.CharaSLG;

/// <summary>The frame-event timings of one cloth bundle: animation name → event name → timing.</summary>
public sealed class SkeletonAniInfo
{
    public string asset_name = "";
    public readonly Dictionary<string, Dictionary<string, AnimationEventInfo>> eventInfo_dic = new(StringComparer.Ordinal);
}

using Engine.Core;

namespace GameEngine.UI;

/// <summary>Animation settings of a scrolling group that Lua reads: a clip name, a delay and a start time.</summary>
public sealed class UIScrollAniGroup : Behaviour
{
    [Serialized] public string aniName = "";
    [Serialized] public float delayTime;
    [Serialized] public float beginTime;
}

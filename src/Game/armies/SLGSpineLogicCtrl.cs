namespace GameEngine.CharaSLG;

/// <summary>Logic controller slot of a skeletal character; it holds nothing yet.</summary>
public sealed class SLGSpineLogicCtrl
{
}

namespace GameEngine.UI.EasyTimeLine;

/// <summary>Action types of a data-file timeline.</summary>
public static class EasyAnimationType
{
    public const int CurvePosition = 0;
}

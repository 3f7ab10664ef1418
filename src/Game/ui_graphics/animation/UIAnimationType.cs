namespace GameEngine.UI.Animation;

/// <summary>The action types of a UI clip (stored as integers in the clip data).</summary>
public static class UIAnimationType
{
    public const int Position = 0;
    public const int Scale = 1;
    public const int Active = 2;
    public const int Alpha = 3;
    public const int CanvasAlpha = 4;
    public const int UIEffect = 5;
    public const int Rotation = 6;
    public const int CustomFunction = 7;
    public const int Size = 8;
    public const int FillAmount = 9;
    public const int UV = 10;
    public const int AnchorPosition = 11;
    public const int AnchorOffset = 12;
    public const int CloseAniMask = 13;
    public const int CanvasRendererMaterialFloat = 14;
    public const int UIAlpha = 15;
}

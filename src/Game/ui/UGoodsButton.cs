namespace GameEngine.UI;

/// <summary>Stand-in for the system's item button until the UI framework builds it.</summary>
public sealed class UGoodsButton : UClickable
{
}

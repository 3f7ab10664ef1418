namespace GameEngine.UI;

/// <summary>How a recycling list refills after its data count changes.</summary>
public enum REFILL_TYPE
{
    NONE = 0,
    START = 1,
    START_CURRENT = 2,
    REFRESH = 3,
}

namespace GameEngine.ResNS;

/// <summary>Reports the end of an item's content set.</summary>
public delegate void ResSetFinished(ResSetParam rsParam);

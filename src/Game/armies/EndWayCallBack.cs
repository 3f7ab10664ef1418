namespace GameEngine.CharaSLG;

/// <summary>Arrival of a force's move: the caller's parameter, or the arrival position as a boxed vector.</summary>
public delegate void EndWayCallBack(object? param);

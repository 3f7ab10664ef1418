namespace GameEngine.CharaSLG;

/// <summary>Completion of a skeletal animation.</summary>
public delegate void AniCallBack();

namespace GameEngine.CharaSLG;

/// <summary>Told once an effect's asset object has been placed.</summary>
public delegate void LoadEffectCallFunc(Effect effect);

namespace GameEngine.CharaSLG;

/// <summary>Completion of a skeletal model load: the model and whether it loaded.</summary>
public delegate void LoadSpineCall(SpineObj model, bool succeeded);

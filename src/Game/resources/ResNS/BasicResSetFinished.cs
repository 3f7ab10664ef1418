namespace GameEngine.ResNS;

/// <summary>Reports whether a content accepted the delivered object.</summary>
public delegate void BasicResSetFinished(bool setResult);

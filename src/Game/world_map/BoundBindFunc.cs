namespace GameEngine.SceneNS;

/// <summary>The raw cell window of a refresh, handed to an editor tool.</summary>
public delegate void BoundBindFunc(int start_r, int start_c, int end_r, int end_c);

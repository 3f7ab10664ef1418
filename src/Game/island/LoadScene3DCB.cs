namespace GameEngine.SceneNS;

/// <summary>Called once when a 3D scene is ready, with its number.</summary>
public delegate void LoadScene3DCB(int scene_id);

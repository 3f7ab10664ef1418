namespace GameEngine.Utils;

/// <summary>Which scene camera is active.</summary>
public enum GameCameraType
{
    None = 0,
    Camera_2D = 1,
    Camera_3D = 2,
}

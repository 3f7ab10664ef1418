using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Lua's answer to an opened layout: where the camera should start looking.</summary>
public delegate void CameraResetFunc(Vector3 start_pos);

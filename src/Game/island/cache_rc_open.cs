using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>A terrain opening asked for before the weight mask existed, replayed when it arrives.</summary>
public class cache_rc_open
{
    public Vector3 centerPos;
    public string path = "";
    public int left_right_offset;
    public int top_bottom_offset;
}

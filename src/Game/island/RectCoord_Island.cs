/*
 * Carries an island's id and logic start position as plain fields, which Init overwrites together
 * on each call.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>An island's id and logic start position.</summary>
public class RectCoord_Island
{
    public int use_island_id;
    public Vector3 logic_start_pos;

    public void Init(int use_island_id, Vector3 logic_start_pos, Vector4 build_bound)
    {
        this.use_island_id = use_island_id;
        this.logic_start_pos = logic_start_pos;
    }
}

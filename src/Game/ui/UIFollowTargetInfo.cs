using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using GameEngine.CharaSLG;

namespace GameEngine.UI;

/// <summary>One UI object bound to a world position, a scene object or a force, seen through one camera.</summary>
public sealed class UIFollowTargetInfo
{
    public const byte BIND_TARGET_NONE = 0;
    public const byte BIND_TARGET_WORLD_POS = 1;
    public const byte BIND_TARGET_OBJECT = 2;
    public const byte BIND_TARGET_LEGION = 3;
    public const byte BIND_SCENE_BIG_WORLD = 0;
    public const byte BIND_SCENE_MODEL_RT = 1;
    public const byte BIND_SCENE_UI_SCENE = 2;

    public SceneObject? ui_object;
    public byte bind_target_type;
    public byte bind_scene_type;
    public Vector3 world_pos;
    public SceneObject? world_object;
    public CharaSLGForce? legion_object;
    public int bind_legion_group_id;
    public bool is_visible;
    public bool out_remove_bind;
    public Camera? custom_camera;
    public Vector2 model_tex_wh;
    public Vector3 offset;
    public Vector2 ui_offset;
    public float bind_hide_dist;
    public UIUnBindDelegate? unBindCallBack;
    public object? unBindCallBackParam;

    /// <summary>Clears what every bind sets again; the other fields keep their values.</summary>
    public void Reset()
    {
        ui_object = null;
        bind_target_type = BIND_TARGET_NONE;
        bind_scene_type = BIND_SCENE_BIG_WORLD;
        world_object = null;
        legion_object = null;
        custom_camera = null;
        bind_legion_group_id = 0;
        is_visible = false;
        out_remove_bind = false;
        bind_hide_dist = 0;
    }
}

/*
 * Packs a texture index into one byte, with the type in the high four bits and the value in the
 * low four, and unpacks it again. Type 15 thus covers indices 240 to 255, the range WSD_LayerData
 * treats as water in slot 1. Separately, GetMainType maps the path type stored with a map object
 * to a main type through a table, which WSD_Render_Obj.main_type relies on.
 */
namespace GameEngine.SceneNS;

/// <summary>Vocabulary of the sub-world file: texture index bytes (type × 16 + value), water skins and object main types.</summary>
public static class WSD_Render_Define
{
    public const int RENDER_TYPE_MAX = 15;
    public const int RENDER_TYPE_LAYER_NONE = -1;
    public const int RENDER_TYPE_DEFAUL_LAYER = 0;
    public const int RENDER_TYPE_WATER = 15;
    public const int RENDER_TEX_VALUE_COUNT = 16;
    public const int RENDER_TEX_MAX_VALUE = 15;

    public const int RENDER_WATER_SKIN_NORMAL = 0;
    public const int RENDER_WATER_SKIN_RONFJIANG = 1;
    public const int RENDER_WATER_SKIN_XUEDI = 2;
    public const int RENDER_WATER_SKIN_JINGJIETUPO = 3;
    public const int RENDER_WATER_SKIN_SHAMO = 4;

    public const int MAIN_TYPE_EMPTY = 0;
    public const int MAIN_TYPE_PLAYER = 1;
    public const int MAIN_TYPE_RES = 2;
    public const int MAIN_TYPE_NPC = 3;
    public const int MAIN_TYPE_BUILD = 4;
    public const int MAIN_TYPE_POST = 5;
    public const int MAIN_TYPE_NEWCITY = 6;
    public const int MAIN_TYPE_MISSION_NPC = 10;
    public const int MAIN_TYPE_MOUNTAIN = 90;
    public const int MAIN_TYPE_TREE = 91;
    public const int MAIN_TYPE_DETAIL = 92;
    public const int MAIN_TYPE_COMMON = 93;
    public const int MAIN_TYPE_OTHER = 94;

    public static readonly string[] obj_path_type_define = ["", "mountain", "trees", "detail", "common"];
    /// <summary>
    /// Runs parallel to obj_path_type_define, so a new kind needs an entry at the same position in
    /// both: path type 2 is "trees" and 91.
    /// </summary>
    public static readonly int[] obj_type_define = [MAIN_TYPE_EMPTY, MAIN_TYPE_MOUNTAIN, MAIN_TYPE_TREE, MAIN_TYPE_DETAIL, MAIN_TYPE_COMMON];

    /// <summary>When set, default layers keep texture index 0 in slot 0.</summary>
    public static bool render_editor_use;

    /// <summary>
    /// Index 47 gives type 2; the mask keeps the result within 0 to 15 even for input beyond one
    /// byte.
    /// </summary>
    public static int GetTexTypeByIndex(int i) => (i >> 4) & 15;

    public static int GetTexValueByIndex(int i) => i & 15;

    /// <summary>
    /// The value must stay within 0 to 15: type 1 with value 16 gives 32, which reads back as type
    /// 2, value 0.
    /// </summary>
    public static int GetTexIndex(int type, int value) => value + type * 16;

    public static int GetDefaultTexIndex(int any) => 15;

    /// <summary>The main type of an object path type; unknown path types are empty.</summary>
    public static int GetMainType(int path_type) =>
        path_type >= 0 && path_type < obj_type_define.Length ? obj_type_define[path_type] : MAIN_TYPE_EMPTY;
}

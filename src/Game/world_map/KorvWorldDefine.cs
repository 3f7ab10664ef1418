/*
 * Gives the number codes that tell the main types of map cells apart, and the scene size. The
 * codes are constants with gaps between groups (0 to 6, 10, then from 90), while SCENE_WH_SIZE is
 * a static field that can change at run time.
 */
namespace GameEngine.SceneNS;

/// <summary>Names of the world map's cell main types and the scene size.</summary>
public static class KorvWorldDefine
{
    public static int SCENE_WH_SIZE = 500;

    public const int MAIN_TYPE_EMPTY = 0;
    public const int MAIN_TYPE_PLAYER = 1;
    public const int MAIN_TYPE_RES = 2;
    public const int MAIN_TYPE_NPC = 3;
    public const int MAIN_TYPE_BUILD = 4;
    public const int MAIN_TYPE_POST = 5;
    public const int MAIN_TYPE_NEWCITY = 6;
    public const int MAIN_TYPE_MISSION_NPC = 10;
    public const int MAIN_TYPE_DIBIAO = 90;
    public const int MAIN_TYPE_MOUNTAIN = 91;
    public const int MAIN_TYPE_TREE = 92;
    public const int MAIN_TYPE_RIVER = 93;
    public const int MAIN_TYPE_ROAD = 94;
    public const int MAIN_TYPE_OTHER = 95;
    public const int MAIN_TYPE_CLIFF = 97;
}

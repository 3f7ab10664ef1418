/*
 * Packs island, row and column into one integer by decimal places and takes them apart again with
 * division and remainder; blocks come from integer division. Rows and columns must stay within 0
 * to 999, since a larger one would carry into the next place.
 */
using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>Cell keys: RC index c + r × 1000, IRC index island × 1000000 + r × 1000 + c, and the object/data/mini tile blocks.</summary>
public static class IRCConverter
{
    public const int RC_ID_TRANS = 1000;
    public const int ISLAND_ID_TRANS = 1000000;
    public const int OBJ_RC_SIZE = 10;
    public const int DATA_RC_SIZE = 50;
    public const int MINI_RC_SIZE = 5;

    public static int GetRCIndex(int r, int c) => c + r * RC_ID_TRANS;

    public static void GetRC(int index, out int row, out int col)
    {
        row = index / RC_ID_TRANS;
        col = index % RC_ID_TRANS;
    }

    public static int GetIRCIndex(int island, int r, int c) => island * ISLAND_ID_TRANS + r * RC_ID_TRANS + c;

    public static void GetIRC(int irc_index, out int island, out int row, out int col)
    {
        island = irc_index / ISLAND_ID_TRANS;
        var rc = irc_index % ISLAND_ID_TRANS;
        row = rc / RC_ID_TRANS;
        col = rc % RC_ID_TRANS;
    }

    public static Vector2Int RCToObjRC(int row, int col) => new(row / OBJ_RC_SIZE, col / OBJ_RC_SIZE);

    public static Vector2Int RCToDataRC(int row, int col) => new(row / DATA_RC_SIZE, col / DATA_RC_SIZE);

    /// <summary>
    /// Row 123, column 456 is 123456 and gives 456 / 10 = 45 plus 12 * 1000, so 12045. The 10000
    /// equals RC_ID_TRANS * OBJ_RC_SIZE and must change with them.
    /// </summary>
    public static int RCIndexToObjRCIndex(int rc_index) => rc_index % RC_ID_TRANS / OBJ_RC_SIZE + rc_index / 10000 * RC_ID_TRANS;
}

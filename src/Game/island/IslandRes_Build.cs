/*
 * Reads an island's size and one state byte per cell, then answers which cells can be built on.
 * The grid dimensions are derived from the stored size, with x giving columns and y giving rows.
 */
using Engine.Mathematics;
using GameEngine.GameData;

namespace GameEngine.SceneNS;

/// <summary>Per-cell build states of an island, row-major from row 0; 0 means not buildable.</summary>
public class IslandRes_Build : IGameData
{
    public Vector2Int total_size;
    private int _rows;
    private int _cols;
    private byte[] _states = [];

    public void readFile(BinaryReader br, int version)
    {
        total_size = new Vector2Int(br.ReadInt32(), br.ReadInt32());
        _rows = Cells(total_size.y);
        _cols = Cells(total_size.x);
        // Multiplied as long, since 50000 x 50000 would overflow an int and slip past the size
        // check.
        var n = (long)_rows * _cols;
        if (n > DataReading.Remaining(br)) throw new InvalidDataException($"{n} cell states exceed the bytes left");
        _states = n > 0 ? br.ReadBytes((int)n) : [];
    }

    /// <summary>
    /// The division by 100 is an integer one, so 250 counts as 2 before the cell size divides it;
    /// the result is cut to whole cells.
    /// </summary>
    private static int Cells(int pixels) => pixels <= 0 ? 0 : (int)(pixels / 100 / RectBase.hex_draw_h);

    public Vector2Int[] GetCanBuildRC()
    {
        var list = new List<Vector2Int>();
        for (var r = 0; r < _rows; r++)
            for (var c = 0; c < _cols; c++)
            {
                var i = r * _cols + c;
                // Rows go into x and columns into y, the reverse of total_size.
                if (i < _states.Length && _states[i] != 0) list.Add(new Vector2Int(r, c));
            }
        return list.ToArray();
    }

    public byte GetRCFullState(int r, int c)
    {
        // Cells outside the grid read as 0, just like cells that cannot be built on.
        if (r < 0 || c < 0 || r >= _rows || c >= _cols) return 0;
        var i = r * _cols + c;
        return i < _states.Length ? _states[i] : (byte)0;
    }
}

namespace GameEngine.WordFilter;

/// <summary>A stretch of text found by the matcher; ranges are ordered by start alone.</summary>
public struct FWRange(int start, int length) : IComparable<FWRange>
{
    public int start = start;
    public int length = length;

    public readonly int CompareTo(FWRange other) => start.CompareTo(other.start);

    public override readonly string ToString() => $"({start}, {length})";
}

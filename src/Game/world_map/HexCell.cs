using Engine.Mathematics;

namespace GameEngine.SceneNS;

/// <summary>One node of a path search: its cell, its cost from the start, its predecessor and its place in a priority bucket.</summary>
public sealed class HexCell
{
    public readonly int i;
    public readonly int r;
    public readonly int c;
    public int weight = int.MaxValue;
    public HexCell? PathFrom;
    public int SearchHeuristic;
    public HexCell? NextWithSamePriority;
    internal int stamp;

    public HexCell(int irc_index)
    {
        IRCConverter.GetIRC(irc_index, out i, out r, out c);
        IRCIndex = irc_index;
    }

    public HexCell(Vector3Int hex, int island)
    {
        var rc = HexBase.HexToRC(hex);
        i = island;
        r = rc.x;
        c = rc.y;
        IRCIndex = IRCConverter.GetIRCIndex(i, r, c);
    }

    public int I => i;

    public int IRCIndex { get; }

    public Vector3Int Hex => HexBase.RCToHex(r, c);

    public int Weight
    {
        get => weight;
        set => weight = value;
    }

    public int SearchPriority => weight + SearchHeuristic;

    public override bool Equals(object? obj) => obj is HexCell o && o.IRCIndex == IRCIndex;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"(i, r, c) = ({i}, {r}, {c}) - {IRCIndex}";

    internal void Reset(int s)
    {
        stamp = s;
        weight = int.MaxValue;
        PathFrom = null;
        SearchHeuristic = 0;
        NextWithSamePriority = null;
    }
}

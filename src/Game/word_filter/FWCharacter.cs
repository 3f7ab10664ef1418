namespace GameEngine.WordFilter;

/// <summary>One input character on the folding path: where it stands, its normal form and its verdict.</summary>
public struct FWCharacter
{
    /// <summary>Index in the input text.</summary>
    public int pos;

    public char character;

    /// <summary>The character's normal form, or null when no table maps it.</summary>
    public string? replace;

    public bool isBlack;

    public bool isWhite;
}

using System.Collections.Frozen;

namespace GameEngine.WordFilter;

/// <summary>
/// Traditional and variant Chinese characters mapped to one simplified character each. Folding takes one
/// step: a value that is a key again is not followed.
/// </summary>
public static partial class T2SDict
{
    /// <summary>Read-only after initialisation; safe to read from any thread.</summary>
    public static readonly FrozenDictionary<char, string> Dict = Build();

    private static FrozenDictionary<char, string> Build()
    {
        var d = new Dictionary<char, string>(Pairs.Length / 2);
        for (var i = 0; i + 1 < Pairs.Length; i += 2)
            d[Pairs[i]] = Pairs[i + 1].ToString();
        return d.ToFrozenDictionary();
    }
}

namespace GameEngine.WordFilter;

/// <summary>
/// The steps a match walks through one trie kind, typed to its node so that a walk over a value-type
/// walker compiles to direct calls.
/// </summary>
internal interface ITrieWalk<TNode> where TNode : class
{
    TNode Root { get; }

    /// <summary>True when a one-character word is stored; false lets a walk skip the per-character check.</summary>
    bool HasRootEnds { get; }

    /// <summary>Whether the root has a child under the key (a word can begin with it).</summary>
    bool RootHas(char key);

    TNode? Child(TNode node, char key);

    bool IsEnd(TNode node);
}

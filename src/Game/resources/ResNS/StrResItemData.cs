namespace GameEngine.ResNS;

/// <summary>One entry of the cache pool's insertion-ordered list.</summary>
public readonly record struct StrResItemData(string resPath, ResItem resItem);

namespace Game.Tests;

/// <summary>Tests that touch global engine state run one at a time in this collection.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}

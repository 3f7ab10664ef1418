using Content.Build;

namespace ContentBuilder;

/// <summary>
/// The build steps that live in the tool rather than in the library (they need the game assembly or the art
/// toolkit). They run before the library's own steps.
/// </summary>
public static class BuilderSteps
{
    public static IReadOnlyList<Action<ContentBuild>> All { get; } = [];
}

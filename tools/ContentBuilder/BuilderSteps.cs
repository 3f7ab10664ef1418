using Content.Build;
using GameEngine.WordFilter;

namespace ContentBuilder;

/// <summary>
/// The build steps that live in the tool rather than in the library, because they need the game assembly or
/// the art toolkit. They run before the library's own steps.
/// </summary>
public static class BuilderSteps
{
    public static IReadOnlyList<Action<ContentBuild>> All { get; } =
    [
        build => build.wordListCipher = WordListCipher.Encrypt,
        StartupBundlesStep.Run,
        IslandContentStep.Run,
        ArmiesContentStep.Run,
        BattleEffectsStep.Run,
        DressUpContentStep.Run,
        WorldMapStep.Run,
        BagExtras2Step.Run,
    ];
}

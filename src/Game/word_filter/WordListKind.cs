namespace GameEngine.WordFilter;

/// <summary>What differs between the black-word list and the pattern list in a refresh.</summary>
internal sealed class WordListKind
{
    public static readonly WordListKind BlackWords = new()
    {
        FilePath = "Data/tcmisc.bytes",
        BundlePath = "Data/tcmisc.assetbundle",
        LocalFileLog = "[FWFilter] Load PD tcmisc.bytes",
        BundleLog = "[FWFilter] Load SA tcmisc.assetbundle",
        LatestLog = "[FWFilter] filter file is the latest version, need not to download",
        NotLatestLog = "[FWFilter] filter file is not the latest version, save to local",
        ParseOnWorker = true,
        Build = (filter, entries) =>
        {
            var tree = filter.BuildBlackTree(entries);
            return () => filter.PublishBlackTree(tree);
        },
    };

    public static readonly WordListKind Patterns = new()
    {
        FilePath = "Data/trmisc.bytes",
        BundlePath = "Data/trmisc.assetbundle",
        LocalFileLog = null,
        BundleLog = null,
        LatestLog = "[FWFilter] regex file is the latest version, need not to download",
        NotLatestLog = "[FWFilter] regex file is not the latest version, save to local",
        ParseOnWorker = false,
        Build = (filter, entries) =>
        {
            var list = filter.BuildRegices(entries);
            return () => filter.PublishRegices(list);
        },
    };

    /// <summary>The list file inside the persistent resource folder; also the stored-settings key of its entity tag.</summary>
    public required string FilePath { get; init; }

    /// <summary>The shipped bundle whose main text asset is the list as the application came.</summary>
    public required string BundlePath { get; init; }

    public required string? LocalFileLog { get; init; }

    public required string? BundleLog { get; init; }

    public required string LatestLog { get; init; }

    public required string NotLatestLog { get; init; }

    /// <summary>Whether a downloaded (or reloaded) list is deciphered on a worker thread; the local check always is.</summary>
    public required bool ParseOnWorker { get; init; }

    /// <summary>Builds the matcher's new list aside (any thread) and returns the step that puts it in place (main thread).</summary>
    public required Func<FWFilter, string[], Action> Build { get; init; }
}

using Content.Build;
using Engine.Core;

namespace ContentBuilder;

/// <summary>
/// Builds the content folder the player serves and reads: <c>ContentBuilder --out DIR [--content DIR] [--check]</c>.
/// <c>--content</c> defaults to the repository's <c>content/</c> folder. With <c>--check</c> nothing is written:
/// the built folder is verified, the sources are built twice in memory and compared byte for byte, and the
/// folder is compared with that fresh build.
/// Exit codes: 0 success, 1 build or check failure, 2 bad arguments.
/// </summary>
public static class Program
{
    private const string Usage = "usage: ContentBuilder [build] --out DIR [--content DIR] [--check]";

    public static int Main(string[] args)
    {
        var options = BuilderOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("ContentBuilder: " + error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var content = options.content ?? DefaultContentFolder();
        if (content == null || !Directory.Exists(content))
        {
            Console.Error.WriteLine($"ContentBuilder: no content folder ({content ?? "content/ not found above the working directory"}); pass --content DIR");
            return 2;
        }
        try
        {
            return options.check ? Check(content, options.output) : Build(content, options.output);
        }
        catch (ContentBuildException e)
        {
            Console.Error.WriteLine("ContentBuilder: error: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ContentBuilder: error: " + e.Message);
            return 1;
        }
    }

    private static int Build(string content, string output)
    {
        var result = ContentPipeline.Build(content, BuilderSteps.All);
        result.WriteTo(output);
        Console.WriteLine($"ContentBuilder: {result.files.Count} files written to {Path.GetFullPath(output)}");
        return 0;
    }

    private static int Check(string content, string output)
    {
        var problems = ContentChecker.CheckBuild(content, output, BuilderSteps.All);
        foreach (var p in problems) Console.Error.WriteLine("ContentBuilder: check: " + p);
        if (problems.Count > 0)
        {
            Console.Error.WriteLine($"ContentBuilder: check failed with {problems.Count} problem(s)");
            return 1;
        }
        Console.WriteLine($"ContentBuilder: check passed for {Path.GetFullPath(output)}");
        return 0;
    }

    /// <summary>
    /// The <c>content/</c> folder beside the solution file, searched upwards from the working directory and then
    /// from the tool's own folder.
    /// </summary>
    private static string? DefaultContentFolder()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln")))
                    return Path.Combine(dir.FullName, "content");
        return null;
    }
}

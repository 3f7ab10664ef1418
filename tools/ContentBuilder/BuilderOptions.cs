namespace ContentBuilder;

/// <summary>The command line of the tool.</summary>
public sealed class BuilderOptions
{
    public required string output { get; init; }
    public string? content { get; init; }
    public bool check { get; init; }

    /// <summary>The options, or null with <paramref name="error"/> set.</summary>
    public static BuilderOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        string? output = null, content = null;
        var check = false;
        // An optional leading "build" verb and "--src" for "--content" are accepted as well.
        for (var i = args.Count > 0 && args[0] == "build" ? 1 : 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Count: output = args[++i]; break;
                case "--content" or "--src" when i + 1 < args.Count: content = args[++i]; break;
                case "--check": check = true; break;
                case "--out" or "--content" or "--src":
                    error = $"{args[i]} needs a folder";
                    return null;
                default:
                    error = $"unknown argument '{args[i]}'";
                    return null;
            }
        }
        if (string.IsNullOrEmpty(output))
        {
            error = "--out is required";
            return null;
        }
        error = "";
        return new BuilderOptions { output = output, content = content, check = check };
    }
}

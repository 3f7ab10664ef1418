/*
 * Turns the Lua sources of a project into chunk bundles, in three passes. Run first checks the
 * configured bundle names, then reads, syntax-checks and assigns the modules to per-bundle lists,
 * and only then registers the bundles with the build. A fault found on the way throws
 * ContentBuildException, so no Lua bundle is registered from a source set that failed these
 * checks.
 */
using System.Text.RegularExpressions;

namespace Content.Build;

/// <summary>
/// Lua sources → chunk bundles. Every <c>lua/&lt;module&gt;.lua</c> becomes the bytes asset
/// "Assets/Luac/" + module + ".bytes" (the source text) in the first bundle of <c>project.json</c>'s
/// "lua.bundles" whose pattern matches the module name. Every chunk is compiled once as a syntax check.
/// </summary>
public static partial class LuaChunkStep
{
    public const string ChunkPrefix = "Assets/Luac/";
    public const string ChunkSuffix = ".bytes";
    public const string EntryModule = "Main";

    /// <summary>
    /// Accepts "ui/Panel_2"; refuses "2d/Map", "a-b" and "a.b".
    /// </summary>
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*(/[A-Za-z_][A-Za-z0-9_]*)*$")]
    private static partial Regex ModulePattern();

    // The client loads "luadata_base", "luadata_extra", then "luadata_2" … "luadata_9" until one is missing.
    [GeneratedRegex("^luares/luadata_(base|extra|[2-9])\\.assetbundle$")]
    private static partial Regex BundlePattern();

    /// <summary>
    /// Folders stay in the name: "ui/Panel" gives "Assets/Luac/ui/Panel.bytes".
    /// </summary>
    public static string ChunkName(string module) => ChunkPrefix + module + ChunkSuffix;

    public static void Run(ContentBuild build)
    {
        var dir = Path.Combine(build.project.root, "lua");
        var rules = build.project.luaBundles;
        CheckBundles(rules);

        var modules = new Dictionary<string, List<(string Module, string Text)>>(StringComparer.Ordinal);
        // Lists are created up front so that the lookup by rule path below succeeds and a rule
        // that matches no module still yields a bundle.
        foreach (var rule in rules) modules[rule.path] = new();
        foreach (var file in SourceText.Files(dir, "*.lua"))
        {
            var module = file[..^".lua".Length];
            var source = Path.Combine(dir, file);
            if (!ModulePattern().IsMatch(module))
                throw new ContentBuildException($"{source}: module name '{module}' cannot be required (letters, digits and '_' per folder)");
            // Rule order decides: with "Ma*" ahead of "*", Main goes to the first bundle; swapped,
            // "*" would take it and leave the other empty.
            var rule = rules.FirstOrDefault(r => r.modules.Any(p => BundlePaths.Matches(p, module)))
                       ?? throw new ContentBuildException($"{source}: module '{module}' matches no pattern of lua.bundles in project.json");
            var text = SourceText.Read(source);
            CheckSyntax(module, text, source);
            modules[rule.path].Add((module, text));
        }
        // The name must match exactly, so neither "main" nor "ui/Main" counts as the entry module.
        if (!modules.Values.Any(list => list.Any(m => m.Module == EntryModule)))
            throw new ContentBuildException($"{dir}: no {EntryModule}.lua; the client starts with require('{EntryModule}')");

        foreach (var rule in rules)
        {
            var chunks = modules[rule.path];
            // The lists are complete by now and each callback captures its own, so the result does
            // not depend on when AddBundle invokes it.
            build.AddBundle(rule.path, w =>
            {
                foreach (var (module, text) in chunks) w.AddText(ChunkName(module), text);
            }, "project.json lua.bundles");
        }
    }

    /// <summary>Compiles the chunk (without running it) the way the client loads it; a syntax error stops the build.</summary>
    private static void CheckSyntax(string module, string text, string source)
    {
        using var lua = new KeraLua.Lua();
        // Mode "t" accepts source text only and refuses precompiled chunks. The "@" marks the
        // chunk name as a file name, so errors read like "Main.lua:12:". On failure the message is
        // on top of the stack, hence index -1.
        if (lua.LoadBuffer(SourceText.Bytes(text), "@" + module + ".lua", "t") != KeraLua.LuaStatus.OK)
            throw new ContentBuildException($"{source}: {lua.ToString(-1, false)}");
    }

    private static void CheckBundles(IReadOnlyList<LuaBundleRule> rules)
    {
        var numbers = new List<int>();
        foreach (var rule in rules)
        {
            var m = BundlePattern().Match(rule.path);
            if (!m.Success)
                throw new ContentBuildException(
                    $"project.json: Lua bundle '{rule.path}' is never loaded; use luares/luadata_base, luadata_extra or luadata_2 … luadata_9");
            // A one-character group is a digit, so "base" and "extra" are left out of the
            // numbering.
            if (m.Groups[1].Value.Length == 1) numbers.Add(m.Groups[1].Value[0] - '0');
        }
        numbers.Sort();
        // After sorting, position i must hold i + 2: 2, 3, 4 passes, while 2, 4 stops at i = 1
        // because 4 is not 3. No numbered bundles at all is fine.
        for (var i = 0; i < numbers.Count; i++)
            if (numbers[i] != i + 2)
                throw new ContentBuildException(
                    $"project.json: Lua bundle luadata_{numbers[i]} would never load; numbered bundles run from 2 without gaps");
        if (!rules.Any(r => r.path == "luares/luadata_base.assetbundle"))
            throw new ContentBuildException("project.json: lua.bundles has no luares/luadata_base.assetbundle");
    }
}

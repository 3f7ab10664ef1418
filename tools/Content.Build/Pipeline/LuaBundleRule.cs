namespace Content.Build;

/// <summary>A Lua chunk bundle and the module-name patterns ('*' any run of characters, '?' one) it takes.</summary>
public sealed record LuaBundleRule(string path, IReadOnlyList<string> modules);

namespace Engine.Core;

/// <summary>How to build an <see cref="Engine"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent data folder (settings, caches); a temp folder per test.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>The frame clock; headless default is a fixed step of 1/60 s, windowed default the stopwatch.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Seed of the shared random source.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The window backend; null gives a <see cref="NullWindowBackend"/> of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public IWindowBackend? Window { get; set; }

    /// <summary>The clipboard; null gives an <see cref="InMemoryClipboard"/>.</summary>
    public IClipboard? Clipboard { get; set; }

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>True for runs without a window (set by the platform the engine is built on).</summary>
    public bool Headless { get; set; }

    /// <summary>
    /// How many log entries the engine keeps for <see cref="Engine.Log"/>; past it the oldest quarter goes at
    /// once, so a long session's history stays bounded.
    /// </summary>
    public int LogHistoryLimit { get; set; } = 65_536;
}

namespace Engine.Core;

/// <summary>Why an LZF call returned 0.</summary>
public enum LzfError
{
    None = 0,
    /// <summary>The output buffer is too small (E2BIG).</summary>
    OutputTooSmall,
    /// <summary>The input is not a valid LZF stream (EINVAL).</summary>
    Corrupt,
    /// <summary><c>liblzf.so.1</c> could not be loaded.</summary>
    LibraryMissing,
}

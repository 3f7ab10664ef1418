using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A fact that is skipped, with the reason, when liblzf.so.1 is not installed.</summary>
public sealed class LzfFactAttribute : FactAttribute
{
    public LzfFactAttribute()
    {
        if (!Lzf.IsAvailable) Skip = "liblzf.so.1 is missing (install the liblzf1 package)";
    }
}

/// <summary>A theory that is skipped, with the reason, when liblzf.so.1 is not installed.</summary>
public sealed class LzfTheoryAttribute : TheoryAttribute
{
    public LzfTheoryAttribute()
    {
        if (!Lzf.IsAvailable) Skip = "liblzf.so.1 is missing (install the liblzf1 package)";
    }
}

using Engine.Core;

namespace Engine.UI;

/// <summary>Guarded calls into game code that take their argument as state, so hot paths allocate no closure.</summary>
internal static class GuardedCall
{
    /// <summary>The value of <paramref name="func"/>(<paramref name="arg"/>), or <paramref name="fallback"/> when it throws (logged).</summary>
    public static TResult Eval<T, TResult>(object? owner, Func<T, TResult> func, T arg, TResult fallback)
    {
        if (!Guard.Run(owner, static s => Slot<TResult>.value = s.func(s.arg), (func, arg))) return fallback;
        // Read right after the call returns, so a nested guarded call cannot have overwritten it.
        var r = Slot<TResult>.value;
        Slot<TResult>.value = default;
        return r!;
    }

    private static class Slot<TResult>
    {
        [ThreadStatic]
        public static TResult? value;
    }
}

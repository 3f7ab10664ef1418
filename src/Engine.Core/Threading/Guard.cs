namespace Engine.Core;

/// <summary>
/// Runs a call into game code and logs what it throws, so one failing callback never stops the frame.
/// </summary>
public static class Guard
{
    public static bool Run(object? owner, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(Unwrap(e), owner);
            return false;
        }
    }

    public static bool Run<T>(object? owner, Action<T> action, T arg)
    {
        try
        {
            action(arg);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(Unwrap(e), owner);
            return false;
        }
    }

    public static bool Run<T1, T2>(object? owner, Action<T1, T2> action, T1 arg1, T2 arg2)
    {
        try
        {
            action(arg1, arg2);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Exception(Unwrap(e), owner);
            return false;
        }
    }

    /// <summary>Returns the value of <paramref name="func"/>, or <paramref name="fallback"/> when it throws.</summary>
    public static T Eval<T>(object? owner, Func<T> func, T fallback)
    {
        try
        {
            return func();
        }
        catch (Exception e)
        {
            EngineLog.Exception(Unwrap(e), owner);
            return fallback;
        }
    }

    private static Exception Unwrap(Exception e) =>
        e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
}

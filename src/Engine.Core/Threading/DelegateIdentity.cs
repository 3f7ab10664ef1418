namespace Engine.Core;

/// <summary>
/// Equality of callbacks. Plain delegates are equal when method and target are; delegates made from script
/// functions are equal when they wrap the same script function. Script hosts plug in through
/// <see cref="RegisterUnwrapper"/>.
/// </summary>
public static class DelegateIdentity
{
    /// <summary>Recognises a delegate built around a script function and gives back a key for that function.</summary>
    public interface IUnwrapper
    {
        /// <summary>True when <paramref name="d"/> wraps a script function; <paramref name="function"/> is its handle.</summary>
        bool TryUnwrap(Delegate d, out object function);

        /// <summary>Raw equality of two script functions handed out by <see cref="TryUnwrap"/>.</summary>
        bool FunctionsEqual(object a, object b);

        /// <summary>A hash stable for one script function.</summary>
        int FunctionHash(object function);
    }

    private static volatile IUnwrapper[] _unwrappers = [];

    public static void RegisterUnwrapper(IUnwrapper u)
    {
        lock (typeof(DelegateIdentity)) _unwrappers = [.. _unwrappers, u];
    }

    public static void UnregisterUnwrapper(IUnwrapper u)
    {
        lock (typeof(DelegateIdentity)) _unwrappers = _unwrappers.Where(x => x != u).ToArray();
    }

    public static new bool Equals(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is not Delegate da || b is not Delegate db) return object.Equals(a, b);
        foreach (var u in _unwrappers)
        {
            var wa = u.TryUnwrap(da, out var fa);
            var wb = u.TryUnwrap(db, out var fb);
            if (wa && wb) return u.FunctionsEqual(fa, fb);
            if (wa != wb) return false;
        }
        return da.Method == db.Method && ReferenceEquals(da.Target, db.Target);
    }

    public static int GetHashCode(Delegate d)
    {
        foreach (var u in _unwrappers)
            if (u.TryUnwrap(d, out var f)) return u.FunctionHash(f);
        return HashCode.Combine(d.Method, d.Target == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(d.Target));
    }
}

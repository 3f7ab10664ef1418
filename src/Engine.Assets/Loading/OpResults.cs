using Engine.Core;

namespace Engine.Assets;

internal static class OpResults
{
    /// <summary>Completes with <paramref name="value"/>, or as failed when it is null.</summary>
    public static void Finish<T>(this AsyncOp<T> op, T? value) where T : class
    {
        if (value != null) op.Complete(value);
        else op.Complete(failed: true);
    }
}

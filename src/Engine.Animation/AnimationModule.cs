using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Start-up of the animation module: the serialised shapes of gradients and particle values, and the
/// <c>clip</c> asset kind. Runs when the assembly loads; calling it again does nothing.
/// </summary>
public static class AnimationModule
{
    private static int _initialized;

    // Templates may name fields of these types before any code of this assembly ran: registering on load
    // keeps those fields from being dropped by a field table built too early.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void OnLoad() => Initialize();
#pragma warning restore CA2255

    public static void Initialize()
    {
        if (Interlocked.Exchange(ref _initialized, 1) == 1) return;
        SerializedValues.Register<CurveValue>(CurveValue.ToJson, CurveValue.TryFromJson);
        SerializedValues.Register<GradientValue>(GradientValue.ToJson, GradientValue.TryFromJson);
        AnimClip.RegisterAssetKind();
    }
}

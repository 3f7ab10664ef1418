using Engine.Assets;
using Engine.Core;

namespace Engine.UI;

/// <summary>Start-up of the toolkit: registers the <c>font</c> asset kind and the toolkit's component types (for templates and copies). Idempotent.</summary>
public static class UIModule
{
    private static int _initialized;

    public static void Initialize()
    {
        Engine.Rendering.RenderingModule.Initialize();
        TypeRegistry.RegisterAssembly(typeof(UIModule).Assembly);
        if (Interlocked.Exchange(ref _initialized, 1) == 1) return;
        AssetKinds.Register("font", FontDecoder.Instance);
    }
}

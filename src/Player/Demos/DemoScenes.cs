namespace Player.Demos;

/// <summary>The demo scenes the player can run, one line each.</summary>
public static class DemoScenes
{
    public static IReadOnlyList<DemoScene> All { get; } =
    [
        new(RenderDemoScene.Name, _ => RenderDemoScene.Register(), fixedStep: false, needsContent: false),
        new(UIGalleryScene.Name, UIGalleryScene.Register, fixedStep: false, needsContent: true),
        new(AnimDemoScene.Name, AnimDemoScene.Register, fixedStep: true, needsContent: true),
        new(LoadingViewScene.Name, LoadingViewScene.Register, fixedStep: true, needsContent: true),
    ];

    /// <summary>The demo scene named <paramref name="name"/>, or null.</summary>
    public static DemoScene? Find(string? name)
    {
        foreach (var s in All)
            if (s.name == name) return s;
        return null;
    }
}

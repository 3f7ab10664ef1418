namespace Player.Demos;

/// <summary>
/// A scene built in code that <c>--scene NAME</c> runs instead of the start-up scene.
/// </summary>
/// <param name="name">The scene's name, as <c>--scene</c> takes it.</param>
/// <param name="register">Registers the scene with the scene table; gets the built content folder.</param>
/// <param name="fixedStep">The scene always steps a fixed 1/60 s, so its frames are the same in a window too.</param>
/// <param name="needsContent">The scene reads the built content (bundles, fonts).</param>
public sealed record DemoScene(string name, Action<string> register, bool fixedStep, bool needsContent);

/*
 * Holds the process-wide backend and forwards resource calls to it through Guard.Run, with the
 * resource as the first argument. A private backend whose methods do nothing stands in until one
 * is set, so callers need no null check.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>The backend the render model talks to. Until one is installed calls go nowhere.</summary>
public static class RenderBackends
{
    private static IRenderBackend _current = new NullBackend();

    public static IRenderBackend current
    {
        get => _current;
        // Null restores the no-op backend, so the field is never null.
        set => _current = value ?? new NullBackend();
    }

    internal static void Release(EngineObject o) => Guard.Run(o, _current.Release, o);

    internal static void ReleaseShader(Shader s) => Release(s);

    internal static void WarmUp(Shader s, string[] keywords) => Guard.Run(s, () => _current.WarmUp(s, keywords));

    internal static void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Color32[] into)
    {
        // Flushes pending Gfx work first; reading before it would miss draws still queued.
        Gfx.FlushPending(_current);
        Guard.Run(source, () => _current.ReadPixels(source, x, y, w, h, into));
    }

    private sealed class NullBackend : IRenderBackend
    {
        public void BeginFrame() { }
        public void ExecutePass(CameraPass pass) { }
        public void Blit(BlitCommand blit) { }
        public void DrawNow(DrawItem item, CameraPass? context) { }
        public void EndFrame() { }
        public void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Color32[] into) { }
        public void WarmUp(Shader shader, string[] keywords) { }
        public void Release(EngineObject resource) { }
    }
}

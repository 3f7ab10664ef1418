namespace Engine.Rendering;

/// <summary>One pass of a sub-shader: GLSL 330 vertex and fragment bodies (without the prelude) and render state.</summary>
public sealed class ShaderPass
{
    public ShaderPass(string vertexSource, string fragmentSource, RenderState? state = null, string name = "")
    {
        this.vertexSource = vertexSource ?? "";
        this.fragmentSource = fragmentSource ?? "";
        this.state = state ?? RenderState.Opaque;
        this.name = name ?? "";
    }

    public string name { get; }
    public string vertexSource { get; }
    public string fragmentSource { get; }
    public RenderState state { get; }
}

// Particle: 2 x texture x vertex colour x _TintColor.
uniform sampler2D _MainTex;
uniform vec4 _TintColor;

in vec2 v_UV;
in vec4 v_Color;
in vec2 v_CanvasPos;
out vec4 fragColor;

void main()
{
    vec4 c = 2.0 * texture(_MainTex, v_UV) * v_Color * _TintColor;
    c.a = clamp(c.a, 0.0, 1.0);
    fragColor = c;
}

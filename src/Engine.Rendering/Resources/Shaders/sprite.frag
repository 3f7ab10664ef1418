// Sprite: texture x vertex colour x _Color, alpha blended.
uniform sampler2D _MainTex;
uniform vec4 _Color;

in vec2 v_UV;
in vec4 v_Color;
in vec2 v_CanvasPos;
out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, v_UV) * v_Color * _Color;
    if (c.a <= 0.0) discard;
    fragColor = c;
}

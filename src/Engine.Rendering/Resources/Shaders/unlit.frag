// Unlit: texture x _Color (vertex colour ignored unless VERTEX_COLOR is defined).
uniform sampler2D _MainTex;
uniform vec4 _Color;

in vec2 v_UV;
in vec4 v_Color;
in vec2 v_CanvasPos;
out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, v_UV) * _Color;
#ifdef VERTEX_COLOR
    c *= v_Color;
#endif
    fragColor = c;
}

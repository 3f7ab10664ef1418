// UI: texture x vertex colour x _Color, with optional rect clipping in root-canvas units.
uniform sampler2D _MainTex;
uniform vec4 _Color;

in vec2 v_UV;
in vec4 v_Color;
in vec2 v_CanvasPos;
out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, v_UV) * v_Color * _Color;
#ifdef UI_CLIP_RECT
    vec2 inside = step(e_ClipRect.xy, v_CanvasPos) * step(v_CanvasPos, e_ClipRect.zw);
    c.a *= inside.x * inside.y;
    if (c.a <= 0.001) discard;
#endif
    fragColor = c;
}

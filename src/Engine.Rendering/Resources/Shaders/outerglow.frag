// Graphics with an outer glow: a glow copy draws its vertex colour with the blurred texture alpha around it;
// the graphic itself draws as texture x vertex colour. Both are tinted by _Color and clipped like the UI shader.
uniform sampler2D _MainTex;
uniform vec4 _Color;

in vec2 v_UV;
in vec4 v_Color;
in vec2 v_CanvasPos;
in vec4 v_Box;
in vec2 v_GlowRadius;
out vec4 fragColor;

void main()
{
    vec4 c;
    if (v_GlowRadius.x > 0.0 || v_GlowRadius.y > 0.0)
        c = vec4(v_Color.rgb, v_Color.a * OuterGlowAlpha(_MainTex, v_UV, v_Box, v_GlowRadius));
    else
        c = texture(_MainTex, v_UV) * v_Color;
    c *= _Color;
#ifdef UI_CLIP_RECT
    vec2 inside = step(e_ClipRect.xy, v_CanvasPos) * step(v_CanvasPos, e_ClipRect.zw);
    c.a *= inside.x * inside.y;
#endif
    if (c.a <= 0.001) discard;
    fragColor = c;
}

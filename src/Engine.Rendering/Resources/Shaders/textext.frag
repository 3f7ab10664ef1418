// Text with outline: the glyph's alpha, and around it the outline colour sampled within the glyph's box in
// "_TexelSize" steps. Solid rectangles fill the 0.4..0.6 box and draw the outline colour outside it. Glow
// copies draw their vertex colour with the glyph's blurred alpha (radius v_Glow texels) inside the uv1 box.
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _TexelSize;

in vec2 v_UV;
in vec4 v_Color;
in vec2 v_CanvasPos;
in vec4 v_Outline;
in vec4 v_Box;
in float v_Solid;
in float v_Glow;
out vec4 fragColor;

float boxAlpha(vec2 uv)
{
    vec2 inside = step(v_Box.xy, uv) * step(uv, v_Box.zw);
    return texture(_MainTex, uv).a * inside.x * inside.y;
}

void main()
{
    vec4 c;
    if (v_Glow > 0.0)
    {
        c = vec4(v_Color.rgb, v_Color.a * OuterGlowAlpha(_MainTex, v_UV, v_Outline, _TexelSize.xy * v_Glow));
    }
    else if (v_Solid > 0.5)
    {
        vec2 inner = step(vec2(0.4), v_UV) * step(v_UV, vec2(0.6));
        c = (v_Outline.w > 0.0 && inner.x * inner.y < 0.5) ? vec4(v_Outline.rgb, v_Color.a) : v_Color;
    }
    else if (v_Outline.w > 0.0)
    {
        float a = boxAlpha(v_UV);
        vec2 d = _TexelSize.xy * v_Outline.w;
        float o = 0.0;
        for (int i = 0; i < 8; i++)
        {
            float ang = float(i) * 0.7853982;
            o = max(o, boxAlpha(v_UV + vec2(cos(ang), sin(ang)) * d));
        }
        c = vec4(mix(v_Outline.rgb, v_Color.rgb, a), max(a, o) * v_Color.a);
    }
    else
    {
        vec4 t = texture(_MainTex, v_UV);
        c = vec4(v_Color.rgb * t.rgb, t.a * v_Color.a);
    }
    c *= _Color;
#ifdef UI_CLIP_RECT
    vec2 clip = step(e_ClipRect.xy, v_CanvasPos) * step(v_CanvasPos, e_ClipRect.zw);
    c.a *= clip.x * clip.y;
#endif
    if (c.a <= 0.001) discard;
    fragColor = c;
}

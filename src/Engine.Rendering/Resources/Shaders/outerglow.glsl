// Outer glow of a glow copy: the texture's alpha averaged over the fragment and two rings around it (radius r
// and r/2, in uv units). Only samples inside the copy's texture rectangle count, so neighbouring cells of an
// atlas never bleed into the glow, and the glow fades out over the last radius before the rectangle's edges,
// so a copy whose ink reaches its edges ends softly rather than in a visible box.
float OuterGlowSample(sampler2D tex, vec2 uv, vec4 box)
{
    vec2 inside = step(box.xy, uv) * step(uv, box.zw);
    return texture(tex, uv).a * inside.x * inside.y;
}

float OuterGlowAlpha(sampler2D tex, vec2 uv, vec4 box, vec2 radius)
{
    float a = OuterGlowSample(tex, uv, box);
    for (int i = 0; i < 12; i++)
    {
        float ang = float(i) * 0.5235988;
        vec2 d = vec2(cos(ang), sin(ang)) * radius;
        a += OuterGlowSample(tex, uv + d, box);
        a += OuterGlowSample(tex, uv + d * 0.5, box);
    }
    vec2 edge = clamp(min(uv - box.xy, box.zw - uv) / max(radius, vec2(1e-6)), 0.0, 1.0);
    return a / 25.0 * edge.x * edge.y;
}

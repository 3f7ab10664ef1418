// Graphics with an outer glow: position z carries data and every vertex is drawn at z = 0. A vertex with z > 0
// belongs to a glow copy whose glow radius is z texels of the texture; its uv1 holds the copy's texture
// rectangle (min u, min v, max u, max v). Vertices with z = 0 draw as the plain UI shader does.
uniform vec4 _MainTex_ST;
uniform vec4 _MainTex_TexelSize;

out vec2 v_UV;
out vec4 v_Color;
out vec2 v_CanvasPos;
out vec4 v_Box;
out vec2 v_GlowRadius;

void main()
{
    vec3 p = vec3(a_Position.xy, 0.0);
    float glow = max(a_Position.z, 0.0);
    v_UV = a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
    vec2 b0 = a_UV1.xy * _MainTex_ST.xy + _MainTex_ST.zw;
    vec2 b1 = a_UV1.zw * _MainTex_ST.xy + _MainTex_ST.zw;
    v_Box = vec4(min(b0, b1), max(b0, b1));
    v_GlowRadius = glow * _MainTex_TexelSize.xy;
    v_Color = a_Color;
    v_CanvasPos = (e_ObjectToCanvas * vec4(p, 1.0)).xy;
    gl_Position = e_MVP * vec4(p, 1.0);
}

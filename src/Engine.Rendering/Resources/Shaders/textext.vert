// Text with outline and solid bars: position z carries data (8192 marks a solid rectangle) and is drawn at 0;
// uv1 = outline rgb + width, uv2 = the glyph's texture box. Any other z > 0 marks a glow copy: z is its glow
// radius in texels and uv1 the glyph's texture box.
uniform vec4 _MainTex_ST;

out vec2 v_UV;
out vec4 v_Color;
out vec2 v_CanvasPos;
out vec4 v_Outline;
out vec4 v_Box;
out float v_Solid;
out float v_Glow;

void main()
{
    vec3 p = vec3(a_Position.xy, 0.0);
    v_Solid = abs(a_Position.z - 8192.0) < 0.5 ? 1.0 : 0.0;
    v_Glow = v_Solid < 0.5 && a_Position.z > 0.0 ? a_Position.z : 0.0;
    v_UV = v_Solid > 0.5 ? a_UV0.xy : a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
    v_Color = a_Color;
    v_Outline = a_UV1;
    if (v_Glow > 0.0)
    {
        vec2 b0 = a_UV1.xy * _MainTex_ST.xy + _MainTex_ST.zw;
        vec2 b1 = a_UV1.zw * _MainTex_ST.xy + _MainTex_ST.zw;
        v_Outline = vec4(min(b0, b1), max(b0, b1));
    }
    v_Box = a_UV2;
    v_CanvasPos = (e_ObjectToCanvas * vec4(p, 1.0)).xy;
    gl_Position = e_MVP * vec4(p, 1.0);
}

// Shared vertex stage of the built-in textured shaders: position through e_MVP, uv0 through _MainTex_ST,
// vertex colour passed on, root-canvas position for rect clipping.
uniform vec4 _MainTex_ST;

out vec2 v_UV;
out vec4 v_Color;
out vec2 v_CanvasPos;

void main()
{
    v_UV = a_UV0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
    v_Color = a_Color;
    v_CanvasPos = (e_ObjectToCanvas * vec4(a_Position, 1.0)).xy;
    gl_Position = e_MVP * vec4(a_Position, 1.0);
}

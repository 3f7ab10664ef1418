// Blit: copies _MainTex.
uniform sampler2D _MainTex;

in vec2 v_UV;
out vec4 fragColor;

void main()
{
    fragColor = texture(_MainTex, v_UV);
}

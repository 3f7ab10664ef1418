// Error: position only.
void main()
{
    gl_Position = e_MVP * vec4(a_Position, 1.0);
}

#version 330
in vec2 fragUV;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragUV) * colDiffuse;
    if (c.a < 0.01) discard;
    finalColor = c;
}

#version 330
// Copies the rendered picture unchanged (an image effect that is switched off).
uniform sampler2D texture0;
uniform vec2 screenSize;
out vec4 finalColor;
void main()
{
    finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
}

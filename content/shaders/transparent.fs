#version 330
// See-through glassy surface: lit colour at the material's alpha, more opaque towards the edges.
in vec3 fragPos;
in vec3 fragNormal;
in vec2 fragUV;
in vec4 fragColor; // vertex colour (white unless the mesh bakes coloured parts)
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
#include "common.glsl"
void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
    vec3 V = normalize(viewPos - fragPos);
    float edge = pow(1.0 - abs(dot(n, V)), 2.0);
    vec3 c = shadeLit(base.rgb, n, fragPos, 0.35, 0.5);
    finalColor = vec4(c, clamp(base.a + edge * 0.35, 0.0, 1.0));
}

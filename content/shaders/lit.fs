#version 330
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
    finalColor = vec4(shadeLit(base.rgb, n, fragPos, 0.28, 0.18), base.a);
}

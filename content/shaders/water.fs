#version 330
// Sea surface: the main colour, turning to "_FresColor" at grazing angles, with slow ripples and
// soft sparkles of the sun.
in vec3 fragPos;
in vec3 fragNormal;
uniform vec4 colDiffuse;
uniform vec4 _FresColor;
uniform float time;
out vec4 finalColor;
#include "common.glsl"
void main()
{
    vec3 p = fragPos;
    float a = p.x * 0.9 + time * 1.2;
    float b = p.z * 0.7 - time * 0.9;
    float c = (p.x + p.z) * 0.45 + time * 0.7;
    vec3 n = normalize(normalize(fragNormal) + vec3(cos(a) * 0.07 + cos(c) * 0.05, 0.0, cos(b) * 0.07 + cos(c) * 0.05));
    vec3 V = normalize(viewPos - p);
    vec3 L = normalize(-lightDir);
    float fres = pow(1.0 - max(dot(n, V), 0.0), 2.5);
    vec3 col = mix(colDiffuse.rgb, _FresColor.rgb, clamp(fres, 0.0, 1.0));
    col *= 0.82 + 0.25 * max(dot(n, L), 0.0) + 0.1 * ambient;
    float band = smoothstep(0.82, 1.0, sin(a) * 0.5 + sin(b) * 0.5);
    col += vec3(1.0) * band * 0.07;
    float spark = pow(max(dot(reflect(-L, n), V), 0.0), 80.0);
    col += lightColor * spark * 0.45;
    finalColor = vec4(col, colDiffuse.a);
}

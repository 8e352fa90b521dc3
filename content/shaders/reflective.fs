#version 330
// Glossy painted surface: "_Color" lit, mirroring a bright sky tinted by "_ReflectColor".
in vec3 fragPos;
in vec3 fragNormal;
uniform vec4 colDiffuse;
uniform vec4 _ReflectColor;
out vec4 finalColor;
#include "common.glsl"
void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 V = normalize(viewPos - fragPos);
    vec3 R = reflect(-V, n);
    float skyUp = clamp(R.y * 0.5 + 0.5, 0.0, 1.0);
    vec3 env = _ReflectColor.rgb * mix(0.55, 1.35, skyUp) + vec3(0.18) * smoothstep(0.6, 0.95, skyUp);
    float fres = pow(1.0 - max(dot(n, V), 0.0), 2.0);
    vec3 lit = shadeLit(colDiffuse.rgb, n, fragPos, 0.15, 0.7);
    finalColor = vec4(mix(lit, env, 0.25 + 0.45 * fres), colDiffuse.a);
}

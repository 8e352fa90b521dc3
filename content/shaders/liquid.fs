#version 330
// Liquid inside a gauge: the mesh is filled up to "_Height" (0 empty, 1 full, between the
// mesh's lowest and highest points); "_ForceDir" tilts the surface so the liquid sloshes when the
// gauge is jolted. Faces seen from behind show the liquid's top surface.
in vec3 fragPos;
in vec3 fragNormal;
in vec3 localPos;
uniform vec4 colDiffuse;
uniform vec4 _TopColor;
uniform float _Height;
uniform vec4 _ForceDir;
uniform vec2 meshRangeY;   // lowest and highest local y of the mesh
uniform vec3 objectOrigin; // world position of the object
out vec4 finalColor;
#include "common.glsl"
void main()
{
    float level = mix(meshRangeY.x, meshRangeY.y, clamp(_Height, 0.0, 1.0));
    vec3 rel = fragPos - objectOrigin;
    float tilt = dot(rel.xz, _ForceDir.xz) * 6.0 + rel.x * _ForceDir.y * 3.0;
    float span = max(meshRangeY.y - meshRangeY.x, 1e-4);
    if (_Height <= 0.0 || localPos.y > level + tilt * span * 0.25) discard;
    vec3 n = normalize(fragNormal);
    if (gl_FrontFacing)
    {
        vec3 c = shadeLit(colDiffuse.rgb, n, fragPos, 0.35, 0.25);
        float foam = smoothstep(0.06 * span, 0.0, level + tilt * span * 0.25 - localPos.y);
        finalColor = vec4(mix(c, _TopColor.rgb, foam * 0.6), colDiffuse.a);
    }
    else
    {
        finalColor = vec4(_TopColor.rgb * (0.85 + 0.15 * ambient), colDiffuse.a);
    }
}

#version 330
// Outline hull: the mesh pushed out along its smoothed normals by a fixed number of pixels on
// screen, drawn with front faces culled so only the rim around the object shows.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform vec2 screenSize;
uniform float outlineWidth; // pixels
void main()
{
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    vec4 clipN = mvp * vec4(vertexNormal, 0.0);
    vec2 dir = clipN.xy * screenSize;
    float len = length(dir);
    dir = len > 1e-6 ? dir / len : vec2(0.0);
    clip.xy += dir * outlineWidth * 2.0 / screenSize * clip.w;
    gl_Position = clip;
}

#version 330
// Outline hull: the mesh pushed out along its smoothed normals by a fixed number of pixels on
// screen, drawn with front faces culled so only the rim around the object shows. The normals go
// through the normal matrix, so a box stretched wide still gets an even rim on every side.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform vec2 screenSize;
uniform float outlineWidth; // pixels
void main()
{
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    vec3 worldN = normalize(mat3(matNormal) * vertexNormal);
    vec4 clipN = matProjection * (matView * vec4(worldN, 0.0));
    // How the point's position on screen moves when it moves along the normal (perspective included).
    vec2 dir = (clipN.xy * clip.w - clip.xy * clipN.w) * screenSize;
    float len = length(dir);
    dir = len > 1e-9 ? dir / len : vec2(0.0);
    clip.xy += dir * outlineWidth * 2.0 / screenSize * clip.w;
    gl_Position = clip;
}

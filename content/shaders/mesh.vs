#version 330
// Shared vertex stage of the mesh looks: world-space position and normal for lighting, the
// object-space position for effects that work in the mesh's own frame (the liquid level).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor; // baked part colours; white for a mesh without

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 texST; // main texture scale (xy) and offset (zw)

out vec3 fragPos;
out vec3 fragNormal;
out vec2 fragUV;
out vec3 localPos;
out vec4 fragColor;

void main()
{
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragUV = vertexTexCoord * texST.xy + texST.zw;
    localPos = vertexPosition;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

#version 330
// The mesh looks' vertex stage for many copies of one mesh with one material in a single draw: each
// copy's model matrix arrives as a vertex attribute (mvp holds view and projection only).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor; // baked part colours; white for a mesh without
in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 texST; // main texture scale (xy) and offset (zw)

out vec3 fragPos;
out vec3 fragNormal;
out vec2 fragUV;
out vec3 localPos;
out vec4 fragColor;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
    fragUV = vertexTexCoord * texST.xy + texST.zw;
    localPos = vertexPosition;
    fragColor = vertexColor;
    gl_Position = mvp * world;
}

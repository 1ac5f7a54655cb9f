#version 330
// Geometry already placed in the world (many small meshes merged on the processor): no model matrix to apply.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 viewProjection;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUV;

void main()
{
    fragWorld = vertexPosition;
    fragNormal = vertexNormal;
    fragUV = vertexTexCoord;
    gl_Position = viewProjection * vec4(vertexPosition, 1.0);
}

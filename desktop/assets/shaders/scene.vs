#version 330
// Copies of one mesh in one draw call; each copy brings its model matrix as a per-instance attribute.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 viewProjection;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUV;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // Dividing by the squared axis scales keeps normals right under non-uniform scale without an inverse.
    mat3 m = mat3(instanceTransform);
    vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
    fragNormal = m * (vertexNormal / s2);
    fragWorld = world.xyz;
    fragUV = vertexTexCoord;
    gl_Position = viewProjection * world;
}

#version 330
// One mesh drawn with its own model matrix.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUV;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    // Scale the normal by the inverse squared axis scales: right under non-uniform scale, no inverse needed.
    mat3 m = mat3(matModel);
    vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
    fragNormal = m * (vertexNormal / s2);
    fragWorld = world.xyz;
    fragUV = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

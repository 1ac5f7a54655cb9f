#version 330
// The sky's screen rectangle, pushed to the far plane so it only fills what the scene left uncovered.
in vec3 vertexPosition;

uniform mat4 mvp;

void main()
{
    vec4 position = mvp * vec4(vertexPosition, 1.0);
    gl_Position = vec4(position.xy, position.w, position.w);
}

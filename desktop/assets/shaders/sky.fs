#version 330
// The sky behind the scene: a gradient from the horizon colour up to the top colour, by view direction.
uniform vec3 cameraForward;
uniform vec3 cameraRight;
uniform vec3 cameraUp;
uniform vec2 screenSize;
uniform float tanHalfFov;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 groundColor;

out vec4 finalColor;

void main()
{
    vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
    float aspect = screenSize.x / screenSize.y;
    vec3 dir = normalize(cameraForward + cameraRight * ndc.x * tanHalfFov * aspect + cameraUp * ndc.y * tanHalfFov);
    vec3 color = dir.y >= 0.0
        ? mix(skyHorizon, skyTop, pow(clamp(dir.y, 0.0, 1.0), 0.55))
        : mix(skyHorizon, groundColor, clamp(-dir.y * 6.0, 0.0, 1.0));
    finalColor = vec4(color, 1.0);
}

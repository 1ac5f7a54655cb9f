#version 330
// Surfaces' corners. The renderer compiles it with INSTANCED and VERTEX_LIT defined or not:
// INSTANCED: copies of one mesh in one draw call, each copy bringing its model matrix as a per-instance attribute;
// otherwise the geometry is already placed in the world (many small meshes merged on the processor).
// VERTEX_LIT: the sun, the ambient light and a soft highlight are worked out here, once a corner, for the matte and
// lightly glossy surfaces, where that looks the same as once a pixel and costs the rasteriser far less.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCED
in mat4 instanceTransform;
#endif

uniform mat4 viewProjection;

#ifdef VERTEX_LIT
uniform float glossiness;
uniform vec3 lightDirection;  // towards the light
uniform vec3 lightColor;      // colour times intensity
uniform vec3 ambientColor;
uniform vec3 cameraPosition;

out vec3 fragLight;           // what multiplies the surface colour
out vec3 fragHighlight;       // what is added to it
#endif

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUV;

void main()
{
#ifdef INSTANCED
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // Dividing by the squared axis scales keeps normals right under non-uniform scale without an inverse.
    mat3 m = mat3(instanceTransform);
    vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
    fragNormal = m * (vertexNormal / s2);
#else
    vec4 world = vec4(vertexPosition, 1.0);
    fragNormal = vertexNormal;
#endif
    fragWorld = world.xyz;
    fragUV = vertexTexCoord;

#ifdef VERTEX_LIT
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, lightDirection), 0.0);
    fragLight = ambientColor + lightColor * diffuse;
    fragHighlight = vec3(0.0);
    if (glossiness > 0.0 && diffuse > 0.0)
    {
        vec3 eyeOffset = cameraPosition - world.xyz;
        vec3 toEye = eyeOffset / max(length(eyeOffset), 1e-6);
        vec3 halfway = normalize(lightDirection + toEye);
        float shininess = mix(8.0, 160.0, glossiness);
        fragHighlight = lightColor * (pow(max(dot(n, halfway), 0.0), shininess) * glossiness * 0.6);
    }
#endif

    gl_Position = viewProjection * world;
}

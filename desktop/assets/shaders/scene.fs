#version 330
// Surfaces: one directional light, ambient light, gloss, emission, texture, distance fog and a cut-plane band.
// The renderer compiles it with TEXTURED, LIT, VERTEX_LIT, SOFT_PUFF, CUT_BAND and FOG defined or not, for the
// materials and scenes that use them: a part left out costs nothing per pixel. LIT without VERTEX_LIT lights each
// pixel, highlight included (the shiny surfaces: the sea's glint would be lost between its corners).
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUV;
#ifdef VERTEX_LIT
in vec3 fragLight;
in vec3 fragHighlight;
#endif

uniform sampler2D texture0;
uniform vec4 baseColor;
uniform vec3 emission;
uniform float glossiness;
uniform int shading;          // 0 lit, 1 unlit, 2 transparent (lit, blended)
uniform float opacity;        // a soft puff's fade as the eye comes close

uniform vec3 lightDirection;  // towards the light
uniform vec3 lightColor;      // colour times intensity
uniform vec3 ambientColor;
uniform vec3 cameraPosition;
uniform vec3 fogColor;
uniform vec2 fogRange;        // start, end (end > start)

uniform vec3 cutPlaneNormal;
uniform vec3 cutPlaneOrigin;

out vec4 finalColor;

#if defined(LIT) && !defined(VERTEX_LIT)
#define PIXEL_LIT
#endif

void main()
{
#ifdef TEXTURED
    vec4 surface = baseColor * texture(texture0, fragUV);
#else
    vec4 surface = baseColor;
#endif
    vec3 color = surface.rgb;
    float alpha = surface.a;

#if defined(PIXEL_LIT) || defined(FOG)
    // One square root serves both the view direction and the fog distance.
    vec3 eyeOffset = cameraPosition - fragWorld;
    float eyeDistance = length(eyeOffset);
#endif

#ifdef VERTEX_LIT
    color = surface.rgb * fragLight + fragHighlight;
#endif
#ifdef PIXEL_LIT
    {
        vec3 n = normalize(fragNormal);
        float diffuse = max(dot(n, lightDirection), 0.0);
        color = surface.rgb * (ambientColor + lightColor * diffuse);
        if (glossiness > 0.0 && diffuse > 0.0)
        {
            vec3 toEye = eyeOffset / max(eyeDistance, 1e-6);
            vec3 halfway = normalize(lightDirection + toEye);
            float shininess = mix(8.0, 160.0, glossiness);
            color += lightColor * (pow(max(dot(n, halfway), 0.0), shininess) * glossiness * 0.6);
        }
    }
#endif
    color += emission;

#ifdef SOFT_PUFF
    {
        // A round puff thinning out towards its rim (texture coordinates 0.5, 0.5 at its middle). A puff is seen
        // once where a ball was seen through twice, so its middle takes the density of two layers.
        float r = length(fragUV * 2.0 - 1.0);
        alpha = alpha * (2.0 - alpha) * (1.0 - smoothstep(0.3, 1.0, r)) * opacity;
    }
#endif

#ifdef CUT_BAND
    {
        // A glowing band where the plane would cut the surface, about two pixels wide at any distance.
        float d = dot(fragWorld - cutPlaneOrigin, cutPlaneNormal);
        float width = 0.03 + fwidth(d) * 2.0;
        float band = 1.0 - smoothstep(width * 0.5, width, abs(d));
        color = mix(color, vec3(1.0, 0.62, 0.12), band * 0.9);
    }
#endif

#ifdef FOG
    {
        float f = clamp((eyeDistance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        color = mix(color, fogColor, f);
    }
#endif

    finalColor = vec4(color, shading == 2 ? alpha : 1.0);
}

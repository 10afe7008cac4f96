#version 330
// Unlit textured quads (sprites, sprite particles), alpha blended; fogged like the scene.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragTexCoord;
in float fragMask;
in vec4 fragTint;

uniform sampler2D texture0;
uniform int uTextured;
uniform vec4 uColor;
uniform vec3 uViewPos;
uniform vec4 uFogColor;
uniform vec3 uFog;

out vec4 finalColor;

void main()
{
    vec4 c = uColor * fragColor * fragTint;
    if (uTextured == 1) c *= texture(texture0, fragTexCoord);
    if (c.a < 0.004) discard;
    if (uFog.z > 0.5)
    {
        float f = clamp((length(uViewPos - fragWorldPos) - uFog.x) / max(uFog.y - uFog.x, 1e-4), 0.0, 1.0);
        c.rgb = mix(c.rgb, uFogColor.rgb, f);
    }
    finalColor = c;
}

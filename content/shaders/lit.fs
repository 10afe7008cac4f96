#version 330
// Flat-shaded low-poly lighting: one sun, a hemispheric ambient, linear distance fog.
// uMode 0 lit, 1 backdrop (faces fade to the forward / depth fog colours), 2 unlit.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragTexCoord;
in float fragMask;
in vec4 fragTint;

uniform sampler2D texture0;
uniform int uTextured;
uniform int uMode;
uniform vec4 uColor;
uniform vec4 uMColor;
uniform vec4 uForwardFogColor;
uniform vec4 uDepthFogColor;
uniform vec2 uDepthFog;      // start, end distance of the backdrop fade
uniform vec3 uLightDir;      // direction the light travels
uniform vec3 uLightColor;
uniform vec3 uAmbient;
uniform vec3 uViewPos;
uniform vec4 uFogColor;
uniform vec3 uFog;           // start, end, enabled

out vec4 finalColor;

void main()
{
    vec4 base = mix(uColor, uMColor, clamp(fragMask, 0.0, 1.0)) * fragColor * fragTint;
    if (uTextured == 1) base *= texture(texture0, fragTexCoord);
    vec3 n = normalize(fragNormal);
    vec3 toView = uViewPos - fragWorldPos;
    float dist = length(toView);
    vec3 rgb = base.rgb;
    if (uMode != 2)
    {
        float sun = max(dot(n, -uLightDir), 0.0);
        // Sky-lit from above, a little darker from below: keeps shadowed faces readable.
        vec3 ambient = uAmbient * (0.85 + 0.15 * n.y);
        rgb = base.rgb * (ambient + uLightColor * sun);
    }
    if (uMode == 1)
    {
        float facing = clamp(dot(n, toView / max(dist, 1e-4)), 0.0, 1.0);
        vec3 fade = mix(uDepthFogColor.rgb, uForwardFogColor.rgb, facing);
        float k = clamp((dist - uDepthFog.x) / max(uDepthFog.y - uDepthFog.x, 1e-4), 0.0, 1.0);
        rgb = mix(rgb, fade, k);
    }
    if (uFog.z > 0.5)
    {
        float f = clamp((dist - uFog.x) / max(uFog.y - uFog.x, 1e-4), 0.0, 1.0);
        rgb = mix(rgb, uFogColor.rgb, f);
    }
    finalColor = vec4(rgb, base.a);
}

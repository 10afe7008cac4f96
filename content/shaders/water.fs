#version 330
in vec3 fragWorldPos;
in vec4 fragTint;

uniform vec4 uColor;
uniform vec4 uFresColor;
uniform vec3 uLightDir;
uniform vec3 uLightColor;
uniform vec3 uAmbient;
uniform vec3 uViewPos;
uniform vec4 uFogColor;
uniform vec3 uFog;

out vec4 finalColor;

void main()
{
    // The facet normal from the screen-space slope of the surface.
    vec3 n = normalize(cross(dFdx(fragWorldPos), dFdy(fragWorldPos)));
    vec3 toView = uViewPos - fragWorldPos;
    float dist = length(toView);
    vec3 v = toView / max(dist, 1e-4);
    if (dot(n, v) < 0.0) n = -n;
    // Grazing views take the edge colour, views from above the body colour.
    float fres = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
    vec3 body = mix(uColor.rgb, uFresColor.rgb, fres);
    float sun = max(dot(n, -uLightDir), 0.0);
    vec3 rgb = body * (uAmbient * 0.6 + 0.55 + uLightColor * sun * 0.35);
    vec3 h = normalize(v - uLightDir);
    rgb += uLightColor * pow(max(dot(n, h), 0.0), 48.0) * 0.35;
    rgb *= fragTint.rgb;
    if (uFog.z > 0.5)
    {
        float f = clamp((dist - uFog.x) / max(uFog.y - uFog.x, 1e-4), 0.0, 1.0);
        rgb = mix(rgb, uFogColor.rgb, f);
    }
    finalColor = vec4(rgb, uColor.a * fragTint.a);
}

#version 330
// Three-colour sky behind the scene: bottom below the horizon, horizon colour at eye level,
// sky colour overhead, following the camera's pitch through the view ray of each pixel.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 uColor1;        // sky
uniform vec4 uColor2;        // horizon
uniform vec4 uColor3;        // bottom
uniform vec2 uScreen;
uniform vec3 uRight;
uniform vec3 uUp;
uniform vec3 uForward;
uniform vec3 uLens;          // tan(half vertical fov), aspect, orthographic

out vec4 finalColor;

void main()
{
    vec2 ndc = gl_FragCoord.xy / uScreen * 2.0 - 1.0;
    float y;
    if (uLens.z > 0.5)
    {
        y = uForward.y + ndc.y * 0.5;
    }
    else
    {
        vec3 dir = normalize(uForward + uRight * ndc.x * uLens.x * uLens.y + uUp * ndc.y * uLens.x);
        y = dir.y;
    }
    vec3 c = y >= 0.0
        ? mix(uColor2.rgb, uColor1.rgb, smoothstep(0.0, 0.55, y))
        : mix(uColor2.rgb, uColor3.rgb, smoothstep(0.0, 0.35, -y));
    // A little dither keeps the wide gradient from banding.
    float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
    finalColor = vec4(c + (noise - 0.5) / 255.0, 1.0);
}

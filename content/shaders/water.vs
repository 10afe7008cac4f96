#version 330
// Low-poly water: the grid's corners bob on two crossing waves; facets come from the
// fragment stage, so the surface stays flat-shaded while it moves.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform float uTime;
uniform vec3 uWave;   // height, speed, length

out vec3 fragWorldPos;
out vec4 fragTint;

void main()
{
    mat4 model = instanceTransform;
    fragTint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    vec4 world = model * vec4(vertexPosition, 1.0);
    float k = 6.2831853 / max(uWave.z, 0.01);
    float t = uTime * uWave.y;
    world.y += uWave.x * (sin(world.x * k * 0.7 + t * 1.3) * 0.6 + sin(world.z * k + t) * 0.4
                         + 0.35 * sin((world.x + world.z) * k * 1.7 - t * 1.9));
    fragWorldPos = world.xyz;
    gl_Position = mvp * world;
}

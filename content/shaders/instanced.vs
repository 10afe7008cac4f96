#version 330
// Shared vertex stage for instanced draws. Each instance's matrix carries its tint in the
// bottom row (an affine transform does not need it), so one draw can colour every copy.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragWorldPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragTexCoord;
out float fragMask;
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
    fragWorldPos = world.xyz;
    // Inverse-transpose of rotation × scale without a matrix inverse: divide by the squared
    // axis lengths, then rotate and scale. Exact for transforms without shear.
    mat3 basis = mat3(model);
    vec3 axisLengthSq = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
    fragNormal = normalize(basis * (vertexNormal / max(axisLengthSq, vec3(1e-8))));
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord;
    fragMask = vertexTexCoord2.x;
    gl_Position = mvp * world;
}

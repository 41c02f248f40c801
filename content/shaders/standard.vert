#version 330
// Meshes are always drawn instanced: one model matrix per instance. The attribute sits at location 8 so it
// stays clear of the vertex colour and the other attributes raylib binds at fixed slots.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 _MainTex_ST;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    // Good for rotations and uniform scale, and for axis-aligned boxes of any scale, which is what the
    // low-poly scenes are made of; saves an inverse per vertex on a software rasteriser.
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * world;
}

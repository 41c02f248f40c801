#version 330
// The standard stage with the mesh grown about its own centre by "_RelativeScale" (0 is a point, 1 its modelled
// size), so a charging sphere swells without its object's scale changing.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 _MainTex_ST;
uniform float _RelativeScale;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition * max(_RelativeScale, 0.0), 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * world;
}

#version 330
// The standard stage with the dust swaying in the wind about "_Pivot" (its object's world position): the higher
// above the pivot, the farther it swings, each object at its own phase.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 _MainTex_ST;
uniform vec4 _Pivot;
uniform float _Time;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // The pivot is in the game's frame; the renderer's has z the other way.
    vec3 pivot = vec3(_Pivot.x, _Pivot.y, -_Pivot.z);
    float height = max(world.y - pivot.y, 0.0);
    float phase = _Time * 1.7 + pivot.x * 0.37 + pivot.z * 0.23;
    world.xz += vec2(sin(phase), cos(phase * 0.8)) * height * 0.15;
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * world;
}

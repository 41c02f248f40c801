#version 330
// An exploding machine's fragments: lit plainly, glowing hot nearest the explosion's "_Origin" (a point in the
// game's frame) and eaten away by "_Erosion" (0 whole, 1 gone) in a noisy pattern as they cool.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 _SunDirection;
uniform float _AmbientColorIntensity;
uniform vec4 _GlobalTint;
uniform float _GlobalIntensity;
uniform vec4 _Origin;
uniform float _Erosion;

out vec4 finalColor;

float hash(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }

void main()
{
    float erosion = clamp(_Erosion, 0.0, 1.0);
    if (erosion > 0.0 && hash(floor(fragPosition * 8.0)) < erosion)
        discard;
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float sun = max(dot(normalize(fragNormal), normalize(_SunDirection)), 0.0);
    vec3 color = albedo.rgb * (vec3(_AmbientColorIntensity) + sun * 0.75) * _GlobalTint.rgb * _GlobalIntensity;
    vec3 origin = vec3(_Origin.x, _Origin.y, -_Origin.z);
    float heat = exp(-length(fragPosition - origin) * 0.5) * (1.0 - erosion);
    finalColor = vec4(color + vec3(1.0, 0.4, 0.05) * heat, albedo.a);
}

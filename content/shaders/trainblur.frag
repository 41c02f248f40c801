#version 330
// A passing train's wagon: lit like the world (sun and ambient, tint, fog) and smeared along its length by
// "_Blur" (0 sharp, 1 a long streak), as fast things look.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 _ViewPosition;
uniform vec3 _SunDirection;
uniform float _AmbientColorIntensity;
uniform vec4 _GlobalTint;
uniform float _GlobalIntensity;
uniform vec4 _FogColor;
uniform float _FogIntensity;
uniform float _FogDistance;
uniform float _Blur;

out vec4 finalColor;

void main()
{
    float spread = clamp(_Blur, 0.0, 1.0) * 0.15;
    vec4 t = vec4(0.0);
    for (int i = -3; i <= 3; i++)
        t += texture(texture0, fragTexCoord + vec2(float(i) / 3.0 * spread, 0.0));
    vec4 albedo = t / 7.0 * colDiffuse * fragColor;
    float sun = max(dot(normalize(fragNormal), normalize(_SunDirection)), 0.0);
    vec3 color = albedo.rgb * (vec3(_AmbientColorIntensity) + sun * 0.75) * _GlobalTint.rgb * _GlobalIntensity;
    float d = length(fragPosition - _ViewPosition) / max(_FogDistance, 0.001);
    color = mix(color, _FogColor.rgb, clamp(_FogIntensity, 0.0, 1.0) * (1.0 - exp(-3.0 * d * d)));
    finalColor = vec4(color, albedo.a);
}

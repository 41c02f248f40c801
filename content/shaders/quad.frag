#version 330
// Sprites, lines, trails and particles: texture times colour, tinted by the global tint and fogged like the lit
// meshes around them. An additive one fades to nothing in fog instead (adding the fog's colour would glow).
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec3 _ViewPosition;
uniform vec4 _GlobalTint;
uniform float _GlobalIntensity;
uniform vec4 _FogColor;
uniform float _FogIntensity;
uniform float _FogDistance;
uniform float _BlendAdditive;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    vec3 color = c.rgb * _GlobalTint.rgb * _GlobalIntensity;
    float d = length(fragPosition - _ViewPosition) / max(_FogDistance, 0.001);
    float fog = clamp(_FogIntensity, 0.0, 1.0) * (1.0 - exp(-3.0 * d * d));
    color = _BlendAdditive > 0.5 ? color * (1.0 - fog) : mix(color, _FogColor.rgb, fog);
    finalColor = vec4(color, c.a);
}

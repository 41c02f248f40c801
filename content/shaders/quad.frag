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
    // The renderer builds this a second time with NO_FOG for the frames without fog: particles cover many pixels
    // several times over, and a software rasteriser computes a fog that comes to nothing all the same.
#ifndef NO_FOG
    vec3 fromView = fragPosition - _ViewPosition;
    float fogDistance = max(_FogDistance, 0.001);
    float fog = clamp(_FogIntensity, 0.0, 1.0) * (1.0 - exp(-3.0 * dot(fromView, fromView) / (fogDistance * fogDistance)));
    color = _BlendAdditive > 0.5 ? color * (1.0 - fog) : mix(color, _FogColor.rgb, fog);
#endif
    finalColor = vec4(color, c.a);
}

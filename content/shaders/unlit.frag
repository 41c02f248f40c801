#version 330
// Colour times texture, no light and no fog: icons, panels, the fade sphere. Half tinted by the global tint, unless
// emissive (glows, eyes, the reticle keep their colour at night); a computer's panel dims as its lights go off.
// Blended as its material or shader says.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _GlobalTint;
uniform float _GlobalIntensity;
uniform float _Emission;
uniform float _LightsOff;

out vec4 finalColor;

void main()
{
    // Built with UNTEXTURED for a material without a main texture: no sampling of the white default.
#ifdef UNTEXTURED
    vec4 c = colDiffuse * fragColor;
#else
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#endif
    vec3 tint = mix(vec3(1.0), _GlobalTint.rgb * _GlobalIntensity, 0.5 * (1.0 - clamp(_Emission, 0.0, 1.0)));
    finalColor = vec4(c.rgb * tint * (1.0 - 0.85 * clamp(_LightsOff, 0.0, 1.0)), c.a);
}

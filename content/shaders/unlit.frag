#version 330
// Colour times texture, no light and no fog: emissive parts, icons, the fade sphere. Alpha blended when the
// material is transparent.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _GlobalTint;
uniform float _GlobalIntensity;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(c.rgb * mix(vec3(1.0), _GlobalTint.rgb * _GlobalIntensity, 0.5), c.a);
}

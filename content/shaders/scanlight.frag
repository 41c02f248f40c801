#version 330
// A scanning light: a bright band at the height "_ScanHeight" sweeping over the surface, strongest near the
// light's place "_ScanLightPosition" (a point in the game's frame), faded by "_ScanVisibility"; added to the picture.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _ScanHeight;
uniform float _ScanVisibility;
uniform vec4 _ScanLightPosition;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float band = exp(-pow((fragPosition.y - _ScanHeight) * 4.0, 2.0));
    vec3 light = vec3(_ScanLightPosition.x, _ScanLightPosition.y, -_ScanLightPosition.z);
    float near = 1.0 / (1.0 + 0.05 * dot(fragPosition - light, fragPosition - light));
    finalColor = vec4(c.rgb * band * (0.3 + 0.7 * near), c.a * clamp(_ScanVisibility, 0.0, 1.0));
}

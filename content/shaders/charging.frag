#version 330
// A charging shot: its colour faded in and out by "_Visibility" (0 gone, 1 full), added to the picture.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Visibility;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(c.rgb, c.a * clamp(_Visibility, 0.0, 1.0));
}

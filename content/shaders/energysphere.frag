#version 330
// An energy sphere: its colour brightest where it faces the viewer edge-on (a glowing rim), added to the picture.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 _ViewPosition;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float facing = abs(dot(normalize(fragNormal), normalize(_ViewPosition - fragPosition)));
    float rim = 0.35 + 0.65 * pow(1.0 - facing, 2.0);
    finalColor = vec4(c.rgb * rim, c.a);
}

#version 330
// The sky's rectangle over one view: each corner's view ray in the engine's frame, from the texture coordinates
// (0 at the top left of the view, 1 at the bottom right). A ray is linear across the screen before it is
// normalised, so interpolating it is exact and the fragment stage only normalises.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec3 _CameraRight;       // scaled by tan(fov/2) * aspect
uniform vec3 _CameraUp;          // scaled by tan(fov/2)
uniform vec3 _CameraForward;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 viewRay;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    vec2 ndc = vec2(vertexTexCoord.x * 2.0 - 1.0, 1.0 - vertexTexCoord.y * 2.0);
    viewRay = _CameraForward + ndc.x * _CameraRight + ndc.y * _CameraUp;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}

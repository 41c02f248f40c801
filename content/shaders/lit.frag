#version 330
// Flat low-poly look: one sun, a sky-coloured ambient, the thunder light as a point light, the global tint, and
// distance fog. Positions and directions arrive in the renderer's frame (z towards the viewer).
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 _ViewPosition;
uniform vec3 _SunDirection;
uniform vec4 _SkyColorTop;
uniform vec4 _SkyColorBottom;
uniform float _AmbientColorIntensity;
uniform vec4 _FogColor;
uniform float _FogIntensity;
uniform float _FogDistance;
uniform vec4 _GlobalTint;
uniform float _GlobalIntensity;
uniform vec3 _ThunderLightPosition;
uniform vec4 _ThunderColor;
uniform float _LightStrength;
uniform float _ThunderLightFalloff;
uniform float _Emission;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    float sun = max(dot(n, normalize(_SunDirection)), 0.0);
    vec3 ambient = mix(_SkyColorBottom.rgb, _SkyColorTop.rgb, n.y * 0.5 + 0.5) * _AmbientColorIntensity;
    vec3 light = ambient + vec3(sun * 0.75);

    vec3 toThunder = _ThunderLightPosition - fragPosition;
    float thunderDistance = length(toThunder);
    float thunder = _LightStrength * max(dot(n, toThunder / max(thunderDistance, 0.0001)), 0.0)
                  / (1.0 + _ThunderLightFalloff * thunderDistance * thunderDistance);
    light += _ThunderColor.rgb * thunder;

    vec3 color = albedo.rgb * mix(light, vec3(1.0), clamp(_Emission, 0.0, 1.0));
    color *= _GlobalTint.rgb * _GlobalIntensity;

    float d = length(fragPosition - _ViewPosition) / max(_FogDistance, 0.001);
    float fog = clamp(_FogIntensity, 0.0, 1.0) * (1.0 - exp(-3.0 * d * d));
    color = mix(color, _FogColor.rgb, fog);
    finalColor = vec4(color, albedo.a);
}

#version 330
// Flat low-poly look: one sun (its edge hardened or spread by the lightmap values), a sky-coloured ambient, the
// thunder light as a point light, two spotlights shining straight down, poison caustics, the global tint and
// distance fog thickened around the mist. An emissive part skips light, tint and fog, so it glows at night and in
// fog. Positions and directions arrive in the renderer's frame (z towards the viewer).
// The renderer builds it with only the parts a draw needs this frame, each its own name (see main).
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
uniform float _ColorIntensity;
uniform vec3 _ThunderLightPosition;
uniform vec4 _ThunderColor;
uniform float _LightStrength;
uniform float _ThunderLightFalloff;
uniform float _HardnessLightmap;
uniform float _SpreadLightmap;
uniform vec3 _SpotlightAPosition;
uniform vec3 _SpotlightBPosition;
uniform vec4 _SpotlightColorA;
uniform vec4 _SpotlightColorB;
uniform vec3 _MistPosition;
uniform float _HasMist;
uniform float _CausticsIntensity;
// How much of the poison's caustics a surface takes (a material's value; 0, none, unless it lies under the mist).
uniform float _Caustics;
uniform vec4 _CausticsColor;
uniform float _CausticsNoiseSpeed;
uniform float _CausticsTileU;
uniform float _CausticsTileV;
uniform float _CausticsOffsetU;
uniform float _CausticsOffsetV;
uniform float _Time;
uniform float _Emission;
uniform vec4 _EmissionColor;
uniform sampler2D _EmissionMap;
uniform float _FireBrigtness;
uniform float _LightningBrigtness;
uniform float _Blood;

out vec4 finalColor;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);
// Half-angle of the spotlights' cones (cosine): the floor under one is lit, a little beside it is not.
const float SPOT_INNER = 0.94;
const float SPOT_OUTER = 0.90;

// A light cone pointing down from p; its colour's alpha scales it.
vec3 spotlight(vec3 p, vec4 color, vec3 n)
{
    if (color.a <= 0.0)
        return vec3(0.0);
    vec3 toFrag = fragPosition - p;
    float d = length(toFrag);
    if (d < 0.0001)
        return vec3(0.0);
    vec3 dir = toFrag / d;
    float cone = smoothstep(SPOT_OUTER, SPOT_INNER, -dir.y);
    return color.rgb * color.a * cone * max(dot(n, -dir), 0.0);
}

// sin(x) to within 6 %, from a parabola a period: a few multiplies where the rasteriser's sin runs to dozens.
vec3 wave(vec3 x)
{
    vec3 v = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
    return -4.0 * v * (1.0 - abs(v));
}

float caustics(vec2 p)
{
    vec2 q = p * vec2(max(_CausticsTileU, 0.001), max(_CausticsTileV, 0.001)) + vec2(_CausticsOffsetU, _CausticsOffsetV);
    float t = _Time * _CausticsNoiseSpeed;
    vec3 w = wave(vec3(q.x * 6.0 + t, q.y * 7.0 - t * 1.3, (q.x + q.y) * 5.0 + t * 0.7));
    float c = 1.0 - abs(w.x + w.y + w.z) / 3.0;
    c *= c * c;
    return c * c;
}

void main()
{
    // Every instruction counts on a software rasteriser (it runs both sides of a branch), so each of the rarely
    // used parts is built in only while it shows: THUNDER_LIGHT, SPOTLIGHTS, CAUSTICS and MIST while the scene
    // has them, EFFECTS for the material's own looks (blood, fire, emission) and the rare global ones (washed-out
    // colour, a hardened or spread sun). UNTEXTURED leaves out sampling the white default, NO_FOG the fog of a
    // scene without any.
#ifdef UNTEXTURED
    vec4 albedo = colDiffuse * fragColor;
#else
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#endif
#ifdef EFFECTS
    if (_ColorIntensity != 1.0)
        albedo.rgb = mix(vec3(dot(albedo.rgb, LUMA)), albedo.rgb, _ColorIntensity);
    if (_Blood > 0.0)
        albedo.rgb = mix(albedo.rgb, vec3(0.35, 0.0, 0.0), min(_Blood, 1.0));
#endif
    vec3 n = normalize(fragNormal);

    // Spread wraps the sun's light past the terminator; hardness turns its soft edge into a step. The renderer
    // hands the sun's direction over normalised.
    float ndl = dot(n, _SunDirection);
    float sun = max(ndl, 0.0);
#ifdef EFFECTS
    if (_SpreadLightmap > 0.0 || _HardnessLightmap > 0.0)
    {
        float spread = clamp(_SpreadLightmap, 0.0, 1.0);
        float hardness = clamp(_HardnessLightmap, 0.0, 1.0);
        sun = clamp((ndl + spread) / (1.0 + spread), 0.0, 1.0);
        float edge = 0.5 * (1.0 - hardness) + 0.001;
        sun = mix(sun, smoothstep(0.5 - edge, 0.5 + edge, sun), hardness);
    }
#endif

    vec3 ambient = mix(_SkyColorBottom.rgb, _SkyColorTop.rgb, n.y * 0.5 + 0.5) * _AmbientColorIntensity;
    vec3 light = ambient + vec3(sun * 0.75);

#ifdef THUNDER_LIGHT
    if (_LightStrength != 0.0)
    {
        // One inverse square root for the direction; the falloff needs only the squared distance.
        vec3 toThunder = _ThunderLightPosition - fragPosition;
        float thunderDistance2 = dot(toThunder, toThunder);
        float thunder = _LightStrength * max(dot(n, toThunder) * inversesqrt(max(thunderDistance2, 1e-8)), 0.0)
                      / (1.0 + _ThunderLightFalloff * thunderDistance2);
        light += _ThunderColor.rgb * thunder;
    }
#endif
#ifdef SPOTLIGHTS
    light += spotlight(_SpotlightAPosition, _SpotlightColorA, n) + spotlight(_SpotlightBPosition, _SpotlightColorB, n);
#endif
#ifdef CAUSTICS
    if (_CausticsIntensity > 0.0 && _Caustics > 0.0)
        light += _CausticsColor.rgb * (_CausticsIntensity * _Caustics) * caustics(fragPosition.xz) * max(n.y, 0.0);
#endif

    vec3 color = albedo.rgb * light * _GlobalTint.rgb * _GlobalIntensity;

#ifndef NO_FOG
    // exp(-3 d^2) of the distance d in fog distances, from the squared distance (no square root).
    vec3 fromView = fragPosition - _ViewPosition;
    float fogDistance = max(_FogDistance, 0.001);
    float fog = clamp(_FogIntensity, 0.0, 1.0) * (1.0 - exp(-3.0 * dot(fromView, fromView) / (fogDistance * fogDistance)));
#ifdef MIST
    if (_HasMist > 0.5 && _FogIntensity > 0.0)
    {
        // The mist is a thicker patch of fog around its place.
        // exp(-m^2) of the distance m in quarter fog distances, from the squared distance.
        vec3 fromMist = fragPosition - _MistPosition;
        float mistDistance = max(_FogDistance * 0.25, 0.001);
        fog = max(fog, clamp(_FogIntensity, 0.0, 1.0) * exp(-dot(fromMist, fromMist) / (mistDistance * mistDistance)));
    }
#endif
    color = mix(color, _FogColor.rgb, fog);
#endif

#ifdef EFFECTS
    // The machine's death: fire and lightning light it from inside, fog or not.
    if (_FireBrigtness > 0.0 || _LightningBrigtness > 0.0)
        color += albedo.rgb * (vec3(1.0, 0.45, 0.1) * max(_FireBrigtness, 0.0) + vec3(0.7, 0.8, 1.0) * max(_LightningBrigtness, 0.0));
    color = mix(color, albedo.rgb, clamp(_Emission, 0.0, 1.0));
    color += _EmissionColor.rgb * texture(_EmissionMap, fragTexCoord).rgb;
#endif
    finalColor = vec4(color, albedo.a);
}

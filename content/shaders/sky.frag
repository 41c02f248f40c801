#version 330
// The sky behind everything: a gradient from the bottom to the top colour around the horizon, clouds from a
// texture (or noise) on a dome, and the thunder flash glowing around its direction. Computed per pixel from
// the view ray (made at the corners by sky.vert), in the engine's own frame (x right, y up, z forward). The
// renderer builds it with CLOUDS (CLOUDS_TEXTURE when the scene gives their texture, else they are noise) and
// THUNDER defined only while the scene shows them, so a plain gradient costs no more than a gradient.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 viewRay;                 // towards this pixel, from sky.vert (not normalised)

uniform vec4 _SkyColorTop;
uniform vec4 _SkyColorBottom;
uniform float _SkyDifference;
uniform float _CloudsSpread;
uniform float _CloudsOpacity;
uniform vec4 _CloudsThinColor;
uniform vec4 _CloudsThickColor;
uniform float _CloudTileA;
uniform float _CloudTileB;
uniform sampler2D _CloudsRGB;
uniform float _Time;
uniform float _ThunderIntensity;
uniform vec4 _ThunderColor;
uniform float _ThunderSize;
uniform vec3 _ThunderDirection;

out vec4 finalColor;

// A value a lattice point, from multiplies and fractions only (a sine costs dozens of instructions here).
float hash(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * 0.1031);
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.x + p3.y) * p3.z);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

float clouds(vec2 p)
{
#ifdef CLOUDS_TEXTURE
    return texture(_CloudsRGB, p * _CloudTileA).r * 0.6 + texture(_CloudsRGB, p * _CloudTileB + vec2(0.37, 0.11)).g * 0.4;
#else
    return noise(p * 4.0 * max(_CloudTileA, 0.01)) * 0.6 + noise(p * 9.0 * max(_CloudTileB, 0.01) + 3.1) * 0.4;
#endif
}

void main()
{
    vec3 dir = normalize(viewRay);
    float t = clamp(dir.y / max(_SkyDifference, 0.001) * 0.5 + 0.5, 0.0, 1.0);
    vec3 color = mix(_SkyColorBottom.rgb, _SkyColorTop.rgb, t);

#ifdef CLOUDS
    if (_CloudsOpacity > 0.0 && dir.y > 0.0)
    {
        vec2 dome = dir.xz / (dir.y + 0.15) + vec2(_Time * 0.005, 0.0);
        float density = smoothstep(1.0 - clamp(_CloudsSpread, 0.0, 1.0), 1.0, clouds(dome));
        vec3 cloud = mix(_CloudsThinColor.rgb, _CloudsThickColor.rgb, density);
        color = mix(color, cloud, density * clamp(_CloudsOpacity, 0.0, 1.0) * smoothstep(0.0, 0.2, dir.y));
    }
#endif

#ifdef THUNDER
    if (_ThunderIntensity > 0.0)
    {
        float size = max(_ThunderSize, 0.001);
        float glow = pow(max(dot(dir, normalize(_ThunderDirection)), 0.0), 1.0 / size);
        color += _ThunderColor.rgb * glow * _ThunderIntensity;
    }
#endif
    finalColor = vec4(color, 1.0);
}

#version 330
// The one full-screen pass after the 3D scene: the edge filter (EDGE: antialiasing without multisampling), then
// the colour filter (GRADE): saturation and brightness of the whole image, then the first overlay (the image
// graded to grey and brightness, tinted by its colour and masked by its texture or, without one, by a vignette:
// the damage look), then the second overlay (a flat colour: the berserk darkness). The renderer builds it with
// each of EDGE, GRADE, FILTER (and FILTER_TEXTURE when the first overlay has its texture) and FILTER2 defined
// only while they show: a software rasteriser would run every branch at every pixel otherwise.
//
// The edge filter: where the luma of a pixel's corners differs enough, the picture is blurred along the edge,
// not across it; flat areas keep their pixel exactly. Made for a software rasteriser, which runs every
// instruction for every pixel (an early return for the flat ones saves nothing, so there is no branch) and for
// which a filtered read costs about four plain ones: every read is a single texel, the pixel, its four corners
// and two along the edge.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _TexelSize;  // 1 / width, 1 / height of texture0
uniform sampler2D _Filter;
uniform float _RGBSaturation;
uniform float _RGBBrightness;
uniform float _FilterIntensity;
uniform vec4 _FilterColor;
uniform float _FilterGrayscale;
uniform float _FilterBrightness;
uniform float _FilterResolution;
uniform float _Filter2Intensity;
uniform vec4 _Filter2Color;
uniform float _Filter2Grayscale;

out vec4 finalColor;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);

vec3 at(ivec2 texel)
{
    return texelFetch(texture0, texel, 0).rgb;
}

// The picture at this pixel, smoothed where it is on an edge. The texel indices are whole numbers throughout
// (integer clamps are cheaper than the float floors and clamps of each read), the corners clamped once, together.
vec3 smoothedPicture()
{
    ivec2 last = textureSize(texture0, 0) - 1;
    ivec2 m = clamp(ivec2(fragTexCoord * vec2(last + 1)), ivec2(0), last);
    ivec2 lo = max(m - 1, ivec2(0));
    ivec2 hi = min(m + 1, last);
    vec3 rgbM = at(m);
    float lumaM = dot(rgbM, LUMA);
    float lumaNW = dot(at(lo), LUMA);
    float lumaNE = dot(at(ivec2(hi.x, lo.y)), LUMA);
    float lumaSW = dot(at(ivec2(lo.x, hi.y)), LUMA);
    float lumaSE = dot(at(hi), LUMA);
    float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
    vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
    float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0));
    // Half the pixel, a quarter each from the picture a step either way along the edge (up to four pixels away).
    vec2 centre = vec2(m) + 0.5;
    ivec2 a = clamp(ivec2(floor(centre - dir * 0.5)), ivec2(0), last);
    ivec2 b = clamp(ivec2(floor(centre + dir * 0.5)), ivec2(0), last);
    vec3 smoothed = 0.5 * rgbM + 0.25 * (at(a) + at(b));
    float edge = step(max(0.0312, lumaMax * 0.125), lumaMax - lumaMin);
    return mix(rgbM, smoothed, edge);
}

void main()
{
#ifdef EDGE
    vec3 c = smoothedPicture();
#else
    vec3 c = texture(texture0, fragTexCoord).rgb;
#endif
#ifdef GRADE
    c = mix(vec3(dot(c, LUMA)), c, _RGBSaturation) * _RGBBrightness;
#endif

#ifdef FILTER
    if (_FilterIntensity > 0.0)
    {
        float mask;
        vec3 pattern = vec3(1.0);
#ifdef FILTER_TEXTURE
        vec4 f = texture(_Filter, fragTexCoord * max(_FilterResolution, 1.0));
        mask = f.a;
        pattern = f.rgb;
#else
        vec2 p = fragTexCoord * 2.0 - 1.0;
        mask = smoothstep(0.35, 1.25, length(p));
#endif
        vec3 graded = mix(c, vec3(dot(c, LUMA)), clamp(_FilterGrayscale, 0.0, 1.0)) * _FilterBrightness;
        vec3 tinted = mix(graded, _FilterColor.rgb * pattern, _FilterColor.a);
        c = mix(c, tinted, clamp(_FilterIntensity * mask, 0.0, 1.0));
    }
#endif

#ifdef FILTER2
    if (_Filter2Intensity > 0.0)
    {
        vec3 grey = mix(c, vec3(dot(c, LUMA)), clamp(_Filter2Grayscale, 0.0, 1.0));
        c = mix(grey, _Filter2Color.rgb, clamp(_Filter2Intensity * _Filter2Color.a, 0.0, 1.0));
    }
#endif
    finalColor = vec4(c, 1.0);
}

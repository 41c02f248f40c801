#version 330
// The full-screen colour filter after the 3D scene: saturation and brightness of the whole image, then the
// first overlay (the image graded to grey and brightness, tinted by its colour and masked by its texture or,
// without one, by a vignette: the damage look), then the second overlay (a flat colour: the berserk darkness).
// The renderer builds it with FILTER (and FILTER_TEXTURE when the first overlay has its texture) and FILTER2
// defined only while they show: a software rasteriser would run every branch at every pixel otherwise.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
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

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    c = mix(vec3(dot(c, LUMA)), c, _RGBSaturation) * _RGBBrightness;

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

#version 330
// The edge filter (antialiasing without multisampling): where the luma of a pixel's corners differs enough, the
// picture is blurred along the edge, not across it; flat areas keep their pixel exactly.
// Made for a software rasteriser, which runs every instruction for every pixel (an early return for the flat ones
// saves nothing, so there is no branch) and for which a filtered read costs about four plain ones: every read is
// a single texel, the pixel, its four corners and two along the edge.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _TexelSize;  // 1 / width, 1 / height of texture0

out vec4 finalColor;

const vec3 LUMA = vec3(0.299, 0.587, 0.114);

vec3 at(vec2 pixel, ivec2 last)
{
    return texelFetch(texture0, clamp(ivec2(floor(pixel)), ivec2(0), last), 0).rgb;
}

void main()
{
    ivec2 last = textureSize(texture0, 0) - 1;
    vec2 centre = floor(fragTexCoord / _TexelSize.xy) + 0.5;
    vec3 rgbM = at(centre, last);
    float lumaM = dot(rgbM, LUMA);
    float lumaNW = dot(at(centre + vec2(-1.0, -1.0), last), LUMA);
    float lumaNE = dot(at(centre + vec2(1.0, -1.0), last), LUMA);
    float lumaSW = dot(at(centre + vec2(-1.0, 1.0), last), LUMA);
    float lumaSE = dot(at(centre + vec2(1.0, 1.0), last), LUMA);
    float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
    vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
    float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0));
    // Half the pixel, a quarter each from the picture a step either way along the edge (up to four pixels away).
    vec3 smoothed = 0.5 * rgbM + 0.25 * (at(centre - dir * 0.5, last) + at(centre + dir * 0.5, last));
    float edge = step(max(0.0312, lumaMax * 0.125), lumaMax - lumaMin);
    finalColor = vec4(mix(rgbM, smoothed, edge), 1.0);
}

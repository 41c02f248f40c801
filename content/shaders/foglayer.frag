#version 330
// A layer of fog (a plane or a shell in the scene): its density from the texture "_FogColor" over the world's
// x and z in tiles of "_FogSize" (times "_UTile", "_VTile"), moved on by "_UOffset", "_VOffset" tiles (which the
// scene animates, so it drifts);
// faded out within "_FogFalloff" of the viewer so walking into it shows no edge; coloured by the global tint.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform sampler2D _FogColor;
uniform float _FogSize;
uniform float _FogFalloff;
uniform float _UTile;
uniform float _VTile;
uniform float _UOffset;
uniform float _VOffset;
uniform vec3 _ViewPosition;
uniform vec4 _GlobalTint;
uniform float _GlobalIntensity;

out vec4 finalColor;

void main()
{
    // The game's z runs the other way; its textures' v follows its z.
    vec2 world = vec2(fragPosition.x, -fragPosition.z);
    vec2 uv = world / max(_FogSize, 0.001) * vec2(_UTile, _VTile) + vec2(_UOffset, _VOffset);
    vec4 t = texture(_FogColor, uv);
    float near = _FogFalloff > 0.0 ? clamp(length(fragPosition - _ViewPosition) / _FogFalloff, 0.0, 1.0) : 1.0;
    vec4 c = t * colDiffuse * fragColor;
    finalColor = vec4(c.rgb * _GlobalTint.rgb * _GlobalIntensity, c.a * near);
}

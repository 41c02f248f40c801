using Avez.Engine;

namespace Gun;

/// <summary>One row of a hit-effect table: the effect and the sound for one surface material.</summary>
[Serializable]
public sealed class HitFXMaterialPair
{
    public Hittable.MaterialType m_MaterialType;
    public GameObject? m_FX;
    public string m_SFX = "";
}

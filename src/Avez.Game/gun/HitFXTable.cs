using Avez.Engine;
using Avez.Engine.Content;

namespace Gun;

/// <summary>Hit effects by surface material, for the shots that carry it.</summary>
[ContentType]
public class HitFXTable : Behaviour, IHitFXSource
{
    public List<HitFXMaterialPair> m_HitFX = new();

    public HitFXMaterialPair? GetHitFX(Hittable.MaterialType materialType) => Find(m_HitFX, materialType);

    /// <summary>
    /// The last row for <paramref name="materialType"/>; failing that the last <see cref="Hittable.MaterialType.DEFAULT"/>
    /// row; failing that null.
    /// </summary>
    public static HitFXMaterialPair? Find(IReadOnlyList<HitFXMaterialPair>? rows, Hittable.MaterialType materialType)
    {
        if (rows is null)
            return null;
        HitFXMaterialPair? match = null;
        HitFXMaterialPair? fallback = null;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row is null)
                continue;
            if (row.m_MaterialType == materialType)
                match = row;
            if (row.m_MaterialType == Hittable.MaterialType.DEFAULT)
                fallback = row;
        }
        return match ?? fallback;
    }
}

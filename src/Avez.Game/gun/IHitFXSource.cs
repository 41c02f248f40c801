namespace Gun;

/// <summary>Whatever carries a hit-effect table for the targets it hits (a bullet, a blast).</summary>
public interface IHitFXSource
{
    /// <summary>The effect row for <paramref name="materialType"/>, or null when nothing is shown there.</summary>
    HitFXMaterialPair? GetHitFX(Hittable.MaterialType materialType);
}

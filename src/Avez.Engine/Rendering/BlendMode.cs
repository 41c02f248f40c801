namespace Avez.Engine.Rendering;

/// <summary>How a surface's colour is combined with what is already drawn behind it.</summary>
public enum BlendMode
{
    /// <summary>Drawn in the opaque pass, writing depth; alpha is ignored.</summary>
    Opaque,

    /// <summary>Mixed over the picture by its alpha (glass, fades, smoke).</summary>
    Alpha,

    /// <summary>Added to the picture, times its alpha: only ever brightens (muzzle flashes, glows, lightning).</summary>
    Additive,

    /// <summary>Multiplies the picture by its colour: only ever darkens (stains, shadows).</summary>
    Multiply,
}

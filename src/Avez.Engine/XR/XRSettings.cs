namespace Avez.Engine.XR;

/// <summary>Eye-image rendering settings of the current engine loop, read by the renderer.</summary>
public static class XRSettings
{
    /// <summary>Factor applied to the resolution of the eye images. Values that are not positive are refused with a warning.</summary>
    public static float RenderScale
    {
        get => XRSystem.Current.RenderScale;
        set => XRSystem.Current.RenderScale = value;
    }

    /// <summary>The part of each eye image actually drawn, in (0, 1].</summary>
    public static float RenderViewportScale
    {
        get => XRSystem.Current.RenderViewportScale;
        set => XRSystem.Current.RenderViewportScale = value;
    }

    /// <summary>Distance between the two eye anchors, metres.</summary>
    public static float EyeSeparation
    {
        get => XRSystem.Current.EyeSeparation;
        set => XRSystem.Current.EyeSeparation = value;
    }
}

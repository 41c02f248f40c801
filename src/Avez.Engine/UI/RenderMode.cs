namespace Avez.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Fixed to a camera, on a plane at <see cref="Canvas.PlaneDistance"/> in front of it, one canvas unit per screen pixel.</summary>
    ScreenSpaceCamera,

    /// <summary>A flat object in the world at its own transform, one canvas unit per world unit before scaling.</summary>
    WorldSpace,
}

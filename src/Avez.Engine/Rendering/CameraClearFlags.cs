namespace Avez.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky.</summary>
    Skybox,

    /// <summary>Clear to the background colour.</summary>
    SolidColor,

    /// <summary>Keep the colour, clear depth only.</summary>
    Depth,

    Nothing,
}

namespace Avez.Engine.XR;

/// <summary>Which hand controller a query is about.</summary>
public enum XRController
{
    None = 0,

    /// <summary>A tracked remote held in the left hand.</summary>
    LTrackedRemote = 1,

    /// <summary>A tracked remote held in the right hand.</summary>
    RTrackedRemote = 2,

    /// <summary>Whichever controller is active now (see <see cref="XRInput.ActiveController"/>).</summary>
    Active = 3,
}

using System.Numerics;
using Avez.Engine.Rendering;

namespace QuarlFramework.Core;

/// <summary>Tells whether a world point lies in front of the camera being rendered.</summary>
public static class HandleHelper
{
    /// <summary>True when no camera is rendering, else whether <paramref name="pos"/> is in front of it.</summary>
    public static bool IsLabelOnCameraSight(Vector3 pos)
    {
        var camera = Avez.Engine.Rendering.Camera.Current;
        if (camera is null)
            return true;
        var offset = pos - camera.Transform.Position;
        if (offset == Vector3.Zero)
            return false;
        return Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(offset)) > 0f;
    }
}

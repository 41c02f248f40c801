using Avez.Engine;
using SceneFlow;

namespace Navigation;

/// <summary>A marker that follows a scene object; it ends when the object is gone or switched off.</summary>
public class NavCompassMarkerTransform : NavCompassMarker
{
    public Transform? m_Target;

    public NavCompassMarkerTransform(Transform target, NavCompassIconController reference)
        : base(reference) => m_Target = target;

    public override bool Exists() => m_Target != null && m_Target.GameObject.ActiveInHierarchy;

    public override void Update(float rulerSize, float marginLimit)
    {
        var camera = SceneManager.Instance?.Player?.Camera;
        if (camera != null && m_Target != null)
            m_TargetPosition = camera.AngleFromCameraSigned(m_Target) / 360f * rulerSize;
        base.Update(rulerSize, marginLimit);
    }
}

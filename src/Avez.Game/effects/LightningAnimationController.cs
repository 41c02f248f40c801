using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;

/// <summary>Strikes lightning at a point, alternating two lightning meshes so a strike can start while the last one fades.</summary>
[ContentType]
public class LightningAnimationController : Behaviour
{
    public Animator? m_Animator;
    public string m_Trigger1 = "Strike1";
    public string m_Trigger2 = "Strike2";
    public GameObject? m_LightningMesh1;
    public GameObject? m_LightningMesh2;
    public Transform? m_Origin;
    [NonSerialized] public int state;

    public void Strike()
    {
        var second = state == 1;
        var mesh = second ? m_LightningMesh2 : m_LightningMesh1;
        if (mesh != null && m_Origin != null)
        {
            mesh.Transform.Position = m_Origin.Position;
            mesh.Transform.Rotation = m_Origin.Rotation;
        }
        if (m_Animator != null)
            m_Animator.SetTrigger(second ? m_Trigger2 : m_Trigger1);
        state = second ? 0 : 1;
    }
}

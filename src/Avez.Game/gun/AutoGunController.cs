using Avez.Engine.Content;
using Player.Cockpit;

namespace Gun;

/// <summary>The vehicle gun: a gun that sits on the cockpit's gun anchor and shows its ammunition there.</summary>
[ContentType]
public class AutoGunController : GunController
{
    [NonSerialized] private CockpitController? m_Cockpit;

    public CockpitController? Cockpit => m_Cockpit;

    public void SetCockpit(CockpitController cockpit)
    {
        m_Cockpit = cockpit;
        cockpit.SetAmmo(m_CurrentAmmo, m_Ammo);
    }

    /// <summary>Puts the gun on the cockpit's gun anchor.</summary>
    public override void UpdatePosition()
    {
        if (m_Cockpit == null)
            return;
        var anchor = m_Cockpit.GunPosition;
        Transform.Position = anchor.Position;
        Transform.Rotation = anchor.Rotation;
    }
}

using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Gun;

/// <summary>Initialises a gun of the scene without a player, for mission scripts that make it fire.</summary>
[Serializable, ContentType]
public sealed class InitGun : FsmAction
{
    public FsmGameObject m_Gun = new();

    public override void OnEnter()
    {
        if (m_Gun.Value != null && m_Gun.Value.GetComponent<GunController>() is { } gun)
            gun.Init(null);
        Finish();
    }
}

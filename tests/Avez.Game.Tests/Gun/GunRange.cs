using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Avez.Engine.XR;
using Avez.Game.Tests.SceneFlow;
using Gun;
using Player;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Game.Tests.Guns;

/// <summary>
/// A shooting range: the small game world with the player's hand gun given a bullet and a muzzle flash (and
/// their pools), targets placed in front of the head, and the player channel's gun events written down.
/// </summary>
public sealed class GunRange : IDisposable
{
    public GunRange(Action<GunController>? configure = null, float frameDelta = 1f / 60f)
    {
        World = new GameWorld();
        World.Host.FrameDelta = frameDelta;
        var bullet = GameObject.CreateTemplate("Bullet");
        bullet.AddComponent<PooledObject>();
        var model = new GameObject("Model");
        model.Transform.SetParent(bullet.Transform, false);
        bullet.AddComponent<GunBullet>().m_BulletModel = model;
        var flash = GameObject.CreateTemplate("MuzzleFlash");
        flash.AddComponent<PooledObject>();
        flash.AddComponent<VFXPlayer>();
        var gun = World.SelfGunTemplate.GetComponent<GunController>()!;
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(gun.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        gun.m_GunPoint = muzzle.Transform;
        gun.m_BulletTemplate = bullet.GetComponent<GunBullet>();
        gun.m_MuzzleFlashTemplate = flash;
        gun.m_Damage = 10f;
        gun.m_FireRate = 600;
        gun.m_Ammo = 3;
        configure?.Invoke(gun);
        World.AddScene("Range", manager =>
        {
            Pool(manager, bullet, 4);
            Pool(manager, flash, 1);
        });
        World.Load("Range");
        Xr = ScriptedXR.Attach();
        var channel = MessagingManager.Instance;
        foreach (var name in new[] { PlayerMessageEvent.EVENT_GUN_EMPTY, PlayerMessageEvent.EVENT_GUN_RELOAD, PlayerMessageEvent.EVENT_GUN_DRY_FIRE })
            channel.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, name, _ => Events.Add(name.Replace("PlayerEventGun", "", StringComparison.Ordinal)));
    }

    public GameWorld World { get; }

    public HeadlessHost Host => World.Host;

    public ScriptedXR Xr { get; }

    public PlayerManager Player => World.Player;

    /// <summary>"Empty", "Reload" and "DryFire", in the order they were posted.</summary>
    public List<string> Events { get; } = new();

    public Transform Head => Player.Camera!.CameraTransform;

    public GunController Gun => Player.CurrentGun!;

    public void Dispose() => World.Dispose();

    private static void Pool(SceneManager manager, GameObject template, int size)
    {
        var holder = new GameObject(template.Name + "Pool");
        holder.Transform.SetParent(manager.Transform, false);
        var pool = holder.AddComponent<ObjectPool>();
        pool.m_Template = template.GetComponent<PooledObject>();
        pool.m_Size = size;
    }

    /// <summary>Takes the hand gun out and waits out its intro.</summary>
    public GunController Draw()
    {
        Player.SetState(PlayerManager.PlayerState.SelfGunMode);
        Host.StepSeconds(2.1f);
        Assert.True(Gun.Active, "the gun is ready after its intro");
        return Gun;
    }

    /// <summary>A box target of the given size, <paramref name="offset"/> from the head.</summary>
    public Hittable Target(string name, Vector3 offset, float size = 1f, bool immortal = false, float health = 100f)
    {
        var box = new GameObject(name);
        box.Transform.Position = Head.Position + offset;
        box.Transform.LocalScale = new Vector3(size);
        box.AddComponent<BoxCollider>();
        var target = box.AddComponent<Hittable>();
        target.m_Immortal = immortal;
        target.SetHealth(health);
        return target;
    }

    /// <summary>A click of the primary button, which comes on its release, then the frame after.</summary>
    public void Click()
    {
        Host.Input.TapButton(VRInteraction.VRInput.FIRE_BUTTON);
        Host.Step(2);
    }

    /// <summary>Bullets of the pool now flying.</summary>
    public List<GunBullet> BulletsInFlight() =>
        GameObject.FindObjectsOfType<GunBullet>().Where(b => b.Flying).ToList();

    public static RaycastHit NoHit => default;
}

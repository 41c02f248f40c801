/*
 * Eases a sight towards the pose of the player's reticle each frame and picks its sprite from what
 * the reticle rests on and whether the gun is reloading. GunController takes the sight from the
 * pool, calls Init and hides the reticle, then shows the reticle again when it gives the sight
 * back. Until Init supplies a player manager, Update does nothing.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Player;
using QuarlFramework.Core.ObjectPooling;

namespace Gun;

/// <summary>The gun sight: stands in for the reticle while a player gun is out, and changes over enemies or while reloading.</summary>
[ContentType]
public class GunAim : Behaviour
{
    [NonSerialized] protected PlayerManager? m_PlayerManager;
    public SpriteRenderer? m_Renderer;
    public Sprite? m_SpriteIdle;
    public Sprite? m_SpriteEnemy;
    public Sprite? m_SpriteReloading;
    public bool m_SwapSpriteEnemy;
    public bool m_SwapSpriteReload;
    public bool m_RotateSpriteEnemy;
    public float m_RotationSpeed = 25f;
    public float m_LerpRate = 25f;
    [NonSerialized] private PooledObject? m_Pooled;

    protected override void Awake() => m_Pooled = GetComponent<PooledObject>();

    public virtual void Init(PlayerManager manager) => m_PlayerManager = manager;

    protected override void Update()
    {
        if (m_PlayerManager?.Reticle is not { } reticle)
            return;
        var hit = reticle.CurrentHit;
        var sprite = m_Renderer?.Transform;
        if (m_SwapSpriteEnemy && hit.Transform is { } over && over.GameObject.Tag.StartsWith("Enemy/", StringComparison.Ordinal))
        {
            SetSprite(m_SpriteEnemy);
            // Multiplying onto the current rotation makes the spin add up: at 25 degrees per
            // second, a 0.02 s frame adds half a degree.
            if (m_RotateSpriteEnemy && sprite != null)
                sprite.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m_RotationSpeed * Time.DeltaTime * MathF.PI / 180f);
        }
        else
        {
            ResetRotation(sprite);
            SetSprite(m_SpriteIdle);
        }
        // Tested after the enemy choice so that reloading wins over it and cancels its spin.
        if (m_SwapSpriteReload && m_PlayerManager.CurrentGun is { IsReloading: true })
        {
            ResetRotation(sprite);
            SetSprite(m_SpriteReloading);
        }
        // At a rate of 25, a 0.02 s frame closes half the gap; from 0.04 s the clamp lands on the
        // reticle without overshooting.
        var t = Math.Clamp(m_LerpRate * Time.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, reticle.Position, t);
        var forward = Vector3.Lerp(Transform.Forward, reticle.Forward, t);
        // Opposite directions can cancel out halfway, leaving nothing to normalize, so the old
        // rotation stays.
        if (forward.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(forward));
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, reticle.Scale, t);
    }

    private static void ResetRotation(Transform? sprite)
    {
        if (sprite != null)
            sprite.LocalRotation = Quaternion.Identity;
    }

    private void SetSprite(Sprite? sprite)
    {
        if (m_Renderer != null)
            m_Renderer.Sprite = sprite;
    }
}

using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Gun;

/// <summary>
/// The visible bullet: flies from the muzzle to where the shot lands and goes back to its pool when its flight
/// time is over. It carries the table of hit effects by surface material that its targets show.
/// </summary>
[ContentType]
public class GunBullet : Behaviour, IHitFXSource
{
    public GameObject? m_BulletModel;
    public List<HitFXMaterialPair> m_HitFX = new();
    public float m_BulletSpeed = 10f;
    [NonSerialized] private float m_Time;
    [NonSerialized] private Vector3 m_Direction;
    [NonSerialized] private PooledObject? m_Pooled;
    [NonSerialized] private TrailRenderer? m_Trail;
    [NonSerialized] public Transform transform = null!;
    // The end-of-flight wait, in game time; a timer rather than a routine so that a shot makes no garbage.
    [NonSerialized] private float m_ReturnAt;
    [NonSerialized] private bool m_Flying;

    public float FlightTimeLeft => m_Time;

    public Vector3 Direction => m_Direction;

    public bool Flying => m_Flying;

    protected override void Awake()
    {
        transform = Transform;
        m_Pooled = GetComponent<PooledObject>();
        m_Trail = GameObject.GetComponentInChildren<TrailRenderer>();
    }

    /// <summary>Launches the bullet from <paramref name="origin"/> to <paramref name="destiny"/>; returns its flight time.</summary>
    public float InitTrajectory(Vector3 origin, Vector3 destiny)
    {
        ResetInit();
        var distance = Vector3.Distance(origin, destiny);
        m_Time = distance / m_BulletSpeed;
        transform.Position = origin;
        m_Direction = distance > 0f ? (destiny - origin) / distance : Vector3.Zero;
        if (distance > 0f)
            transform.LookAt(destiny);
        ResetTrail();
        // A bullet launched again starts its flight over.
        m_ReturnAt = Time.CurrentTime + m_Time;
        m_Flying = true;
        return m_Time;
    }

    protected override void Update()
    {
        if (m_Time > 0f)
        {
            var dt = Time.DeltaTime;
            transform.Position += m_Direction * (m_BulletSpeed * dt);
            m_Time -= dt;
        }
        // The end of the flight is judged apart from the movement, by the launch time, as a timed wait would.
        if (m_Flying && Time.CurrentTime >= m_ReturnAt)
            EndFlight();
    }

    private void EndFlight()
    {
        m_Flying = false;
        m_BulletModel?.SetActive(false);
        if (m_Pooled?.Pool is not null && SceneManager.Instance?.Pool is { } pools)
            pools.DestroyPooledObject(m_Pooled);
        else
            GameObject.SetActive(false);
    }

    protected override void OnDisable() => m_Flying = false;

    /// <summary>The effect row for <paramref name="materialType"/>: the last row of that material, else the last default row.</summary>
    public HitFXMaterialPair? GetHitFX(Hittable.MaterialType materialType) => HitFXTable.Find(m_HitFX, materialType);

    public void ResetTrail() => m_Trail?.Clear();

    public void ResetInit()
    {
        m_BulletModel?.SetActive(true);
        if (transform.Parent != null)
            transform.SetParent(null, true);
    }
}

/*
 * Each enable runs one full cycle: OnEnable puts the fragments back in their starting state and
 * calls Explode, which throws them and starts the particle coroutine. From there two independent
 * paths run. Update advances the fade and hides the fragments when it ends, while DelayedFX waits
 * for the particles and then removes the parent object. The fragment, material and pose arrays are
 * parallel, so one index must mean the same fragment in all three.
 */
using System.Collections;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using QuarlFramework.Core.ObjectPooling;

/// <summary>
/// Breaks an object into its rigid fragments (every rigid body among its children), throws them apart, fades their
/// materials through the listed float properties and, once the particle effect has played out, removes the object.
/// It runs each time it is enabled, so it works on pooled copies too: the fragments are found once, active or not,
/// each use starts them from the poses they had when first found, and the object named to remove goes back to its
/// pool when it came from one.
/// </summary>
[ContentType]
public class ExplosionController : Behaviour, IContentValidated
{
    private static readonly int s_origin = Shader.PropertyToID("_Origin");

    [NonSerialized] public Rigidbody[] m_Rigidbodies = [];
    [NonSerialized] public Material?[] m_MaterialList = [];
    public string[] m_ShaderProperties = [];
    /// <summary>
    /// Gates Update: true from Explode until the fade ends or the component is disabled.
    /// </summary>
    [NonSerialized] public bool hasExploded;
    /// <summary>
    /// Fade progress from 0 to 1, one entry per shader property and shared by all fragments.
    /// </summary>
    [NonSerialized] public float[] propsElapsed = [];
    /// <summary>
    /// Progress per second for each pass over a material. Update makes one pass per fragment, so a
    /// speed of 0.5 with 4 fragments adds 2 per second and fills a property in about half a second.
    /// </summary>
    public float[] m_PropsElapseSpeed = [];
    public bool m_ElapsePropertiesInOrder = true;
    public Transform? m_ExplosionOrigin;
    public float m_ExplosionForce = 10f;
    public float m_ExplosionRadius = 5f;
    public ParticleSystem? m_ExplosionFX;
    public Transform? m_OriginTransform;
    public bool m_UseErosion;
    public float m_DelayFX;
    /// <summary>
    /// Removed only at the end of DelayedFX, so it stays when m_ExplosionFX is not set.
    /// </summary>
    public GameObject? m_ParentToDestroy;

    [NonSerialized] private FragmentPose[] m_Poses = [];
    [NonSerialized] private int[] m_PropertyIds = [];
    [NonSerialized] private Coroutine? m_FXRoutine;

    private readonly record struct FragmentPose(Vector3 LocalPosition, Quaternion LocalRotation, bool Kinematic);

    protected override void OnEnable()
    {
        // Poses are recorded only while none exist or the counts differ; recording them on a later
        // enable would take the scattered positions as the starting ones.
        if (m_Poses.Length == 0 || m_Poses.Length != m_Rigidbodies.Length)
            CollectFragments();
        for (var i = 0; i < m_Rigidbodies.Length; i++)
        {
            var body = m_Rigidbodies[i];
            if (body == null)
                continue;
            var pose = m_Poses[i];
            body.Transform.LocalPosition = pose.LocalPosition;
            body.Transform.LocalRotation = pose.LocalRotation;
            body.IsKinematic = pose.Kinematic;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // With erosion on, or without an origin transform, _Origin keeps the value the
            // material already has.
            var material = m_MaterialList[i];
            if (material is not null && !m_UseErosion && m_OriginTransform != null)
            {
                var o = m_OriginTransform.Position;
                material.SetVector(s_origin, new Vector4(o.X, o.Y, o.Z, 0f));
            }
            body.GameObject.SetActive(false);
        }
        // Looked up on each enable together with a fresh progress array, so both match the current
        // property list in length.
        m_PropertyIds = m_ShaderProperties.Select(p => Shader.PropertyToID(p ?? "")).ToArray();
        propsElapsed = new float[m_ShaderProperties.Length];
        foreach (var material in m_MaterialList)
        {
            if (material is null)
                continue;
            // Clears the fade left by the previous use, since the same material instances are kept
            // between uses.
            foreach (var id in m_PropertyIds)
                material.SetFloat(id, 0f);
        }
        hasExploded = false;
        Explode();
    }

    protected override void OnDisable()
    {
        hasExploded = false;
        m_FXRoutine = null;
    }

    // Inactive fragments too: a used copy comes back from its pool with its fragments hidden.
    private void CollectFragments()
    {
        m_Rigidbodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        m_MaterialList = new Material?[m_Rigidbodies.Length];
        m_Poses = new FragmentPose[m_Rigidbodies.Length];
        for (var i = 0; i < m_Rigidbodies.Length; i++)
        {
            var body = m_Rigidbodies[i];
            // A fragment without a renderer or material gets a null entry instead of being
            // skipped, which keeps the arrays aligned.
            m_MaterialList[i] = body.GetComponent<Renderer>() is { } renderer && renderer.Material is not null ? renderer.MaterialInstance : null;
            // The kinematic flag is saved too, because Explode clears it on each body.
            m_Poses[i] = new FragmentPose(body.Transform.LocalPosition, body.Transform.LocalRotation, body.IsKinematic);
        }
    }

    /// <summary>
    /// Called on its own it throws the fragments from where they are and keeps the fade progress,
    /// which OnEnable resets. After a finished fade, the next Update would therefore hide them
    /// again.
    /// </summary>
    public void Explode()
    {
        if (m_ExplosionFX != null && IsActiveAndEnabled)
        {
            // Stops a run still in progress, so that two coroutines do not both play the effect
            // and remove the parent.
            if (m_FXRoutine is not null)
                StopCoroutine(m_FXRoutine);
            m_FXRoutine = StartCoroutine(DelayedFX());
        }
        var origin = m_ExplosionOrigin != null ? m_ExplosionOrigin.Position : Transform.Position;
        foreach (var body in m_Rigidbodies)
        {
            if (body == null)
                continue;
            body.GameObject.SetActive(true);
            // Forces do not move a kinematic body, so this must come before the explosion force.
            body.IsKinematic = false;
            // One random value serves all three axes, so each fragment spins about the same
            // diagonal, at its own speed and in either direction.
            var r = Rng.Range(-100f, 100f);
            body.AngularVelocity = new Vector3(r, r, r);
            // Adds 10 to 30 percent per fragment: a force of 10 becomes 11 to 13.
            var force = m_ExplosionForce + Rng.Range(0.1f, 0.3f) * m_ExplosionForce;
            body.AddExplosionForce(force, origin, m_ExplosionRadius);
        }
        hasExploded = true;
    }

    public void HideFragments()
    {
        foreach (var body in m_Rigidbodies)
        {
            if (body != null)
                body.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!hasExploded)
            return;
        var dt = Time.DeltaTime;
        var last = m_PropertyIds.Length - 1;
        // With no property or no fragment there is nothing to fade, so the first Update after the
        // explosion ends it.
        if (last < 0 || m_MaterialList.Length == 0)
        {
            hasExploded = false;
            HideFragments();
            return;
        }
        for (var i = 0; i < m_MaterialList.Length; i++)
        {
            var material = m_MaterialList[i];
            for (var j = 0; j <= last; j++)
            {
                material?.SetFloat(m_PropertyIds[j], propsElapsed[j]);
                // A property without a speed (a shorter list in content) completes at once rather than never.
                var speed = j < m_PropsElapseSpeed.Length ? m_PropsElapseSpeed[j] : float.PositiveInfinity;
                propsElapsed[j] = MathF.Min(1f, propsElapsed[j] + dt * speed);
                // In order, a property must reach 1 before the next one starts; the break leaves
                // the later ones at 0.
                if (m_ElapsePropertiesInOrder && propsElapsed[j] < 1f)
                    break;
                // The end is tested only at the last property of the last material. When
                // properties run side by side, the last one listed alone decides when the fade
                // ends.
                if (j == last && i == m_MaterialList.Length - 1 && propsElapsed[j] >= 1f)
                {
                    hasExploded = false;
                    HideFragments();
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Yields once before first testing IsPlaying. If the effect is destroyed while playing, the
    /// loop ends and the parent is still removed.
    /// </summary>
    private IEnumerator DelayedFX()
    {
        if (m_DelayFX > 0f)
            yield return new WaitForSeconds(m_DelayFX);
        var fx = m_ExplosionFX;
        if (fx == null)
            yield break;
        fx.Play();
        var endOfFrame = new WaitForEndOfFrame();
        do
            yield return endOfFrame;
        while (fx != null && fx.IsPlaying);
        m_FXRoutine = null;
        RemoveParent();
    }

    private void RemoveParent()
    {
        var target = m_ParentToDestroy;
        if (target == null)
            return;
        // Only an object whose pool is still alive goes back to it; one with no pool, or a dead
        // one, is destroyed.
        if (target.GetComponent<PooledObject>() is { Pool: { IsAlive: true } } pooled)
            pooled.Destroy();
        else
            Destroy(target);
    }

    public void ValidateContent(IContentProblems problems)
    {
        // Update tolerates a mismatch: a property without a speed completes at once, and surplus
        // speeds are never read.
        if (m_PropsElapseSpeed.Length != m_ShaderProperties.Length)
            problems.Report(nameof(m_PropsElapseSpeed),
                $"{m_PropsElapseSpeed.Length} speeds for {m_ShaderProperties.Length} shader properties; give one speed per property");
    }
}

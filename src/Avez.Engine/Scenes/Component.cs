/*
 * Ties a component to its owning object and forwards naming, tag and search calls there. The
 * forwarding goes through the GameObject property, so a destroyed or unattached component throws
 * before the owner is reached.
 */
namespace Avez.Engine;

/// <summary>A part of a <see cref="GameObject"/>. Components with a lifecycle derive from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Set by GameObject.AttachComponent after construction, so a component's constructor cannot
    /// yet use the forwarding members.
    /// </summary>
    internal GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject
    {
        get
        {
            ThrowIfDestroyed();
            return _gameObject ?? throw new EngineException($"The {GetType().Name} is not attached to an object.");
        }
    }

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>
    /// Reads the field, not the property: ThrowIfDestroyed builds its exception from SafeName, so
    /// going through GameObject would recurse without end on a destroyed component.
    /// </summary>
    internal override string SafeName => _gameObject?.SafeName ?? GetType().Name;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>
    /// The search starts at the component's own object, so it can return this component itself.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Inactive objects are skipped without ending the climb: with a switched-off parent below an
    /// active root, only the root's components come back.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInParent<T>(includeInactive);
}

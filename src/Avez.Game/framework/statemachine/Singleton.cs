/*
 * Finds or builds the one live component of type T and hands it out through Instance. The
 * reference and both flags sit in the current loop's SingletonSystem entry, so the static members
 * hold nothing themselves. An instance can register from either side: a caller reading Instance,
 * or a persistent component's own Awake, and both go through CreateInstance. Once the quitting
 * flag is set, nothing new is created.
 */
using System.Reflection;
using Avez.Engine;
using QuarlFramework.Utils;

namespace QuarlFramework.Core;

/// <summary>
/// A component type with one live instance, found or created on first use. The instance and the flags are
/// kept per engine loop, so two loops (two tests) never share a singleton.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>Whether the instance's object survives scene changes.</summary>
    public bool Persistent = true;

    protected static T? _Instance
    {
        get => Store.Instance;
        set => Store.Instance = value;
    }

    protected static bool m_IsApplicationQuitting
    {
        get => Store.Quitting;
        set => Store.Quitting = value;
    }

    public static bool Instantiated
    {
        // The flag alone is not enough: the stored reference can outlive its component, so a dead
        // one counts as absent and the next Instance read creates again.
        get => Store.Instantiated && Store.Instance is not null && Store.Instance.IsAlive;
        private set => Store.Instantiated = value;
    }

    /// <summary>The instance, created on first use; null once the application is quitting.</summary>
    public static T Instance
    {
        get
        {
            if (!Instantiated)
                CreateInstance();
            var instance = _Instance;
            return instance is not null && instance.IsAlive ? instance : null!;
        }
    }

    private static SingletonSystem.Entry<T> Store => EngineLoop.Current.GetOrAddSystem<SingletonSystem>().For<T>();

    protected static void CreateInstance()
    {
        if (m_IsApplicationQuitting)
            return;

        var found = FindObjectsOfType<T>();
        if (found.Length == 0)
        {
            var template = typeof(T).GetCustomAttribute<TemplateAttribute>();
            string? templateName = string.IsNullOrEmpty(template?.Name) ? null : template!.Name;
            GameObject go;
            if (templateName is not null)
            {
                var prefab = Resources.Load<GameObject>(templateName);
                if (prefab is null)
                    throw new InvalidOperationException(
                        $"Could not find Prefab \"{templateName}\" on Resources for Singleton of type \"{typeof(T).Name}\".");
                go = Instantiate(prefab);
            }
            else
            {
                go = new GameObject(typeof(T).FullName!);
            }
            go.Name = templateName ?? typeof(T).FullName!;
            // If an Awake run while the object was being made has already registered a live
            // instance through its own CreateInstance call, that one is kept.
            if (_Instance is null || !_Instance.IsAlive)
                _Instance = go.GetComponent<T>() ?? go.AddComponent<T>();
        }
        else
        {
            if (found.Length > 1)
            {
                Debug.LogWarning(
                    $"There is more than one instance of Singleton of type \"{typeof(T).Name}\". Keeping the first one. Destroying the others.");
                // Removes the whole game object, including its other components.
                for (int i = 1; i < found.Length; i++)
                    Destroy(found[i].GameObject);
            }
            _Instance = found[0];
            found[0].GameObject.SetActive(true);
        }
        Instantiated = true;
    }

    protected override void Awake()
    {
        var instance = _Instance;
        if (instance is not null && instance.IsAlive)
        {
            if (Persistent)
                DontDestroyOnLoad(instance.GameObject);
            if (!ReferenceEquals(instance, this))
                Destroy(GameObject);
        }
        else if (Persistent)
        {
            // No instance is registered yet, so the search in CreateInstance can pick up this
            // component. A non-persistent one skips this and stays unregistered until Instance is
            // first read.
            CreateInstance();
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the flag of the surviving instance.
        if (ReferenceEquals(_Instance, this))
            Instantiated = false;
    }

    protected override void OnApplicationQuit() => m_IsApplicationQuitting = true;
}

namespace Avez.Engine;

// Looking objects and components up across the loaded scenes.
internal sealed partial class World
{
    /// <summary>Scenes in search order: the loaded scenes, then the objects kept across loads.</summary>
    private IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in _scenes)
            yield return s;
        yield return DontDestroyScene;
    }

    /// <summary>Every live component of type T in the loaded scenes, then the don't-destroy one; no allocation (renderers call it every frame).</summary>
    public void CollectComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in _scenes)
            CollectComponents(scene, results, includeInactive);
        CollectComponents(DontDestroyScene, results, includeInactive);
    }

    private static void CollectComponents<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        foreach (var root in scene._roots)
            GameObject.CollectInChildren(root, results, includeInactive);
    }

    public T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene._roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    public GameObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in SearchScenes())
            {
                foreach (var root in scene._roots)
                {
                    if (root.Name != rootName)
                        continue;
                    var t = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy)
                        return t.GameObject;
                }
            }
            return null;
        }
        return FindFirst(go => go.Name == nameOrPath);
    }

    /// <summary>The first active object with the tag; null, with an error logged, for a tag that is not defined.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!Tags.TryLookup(tag, out tag))
            return null;
        return FindFirst(go => go.HasTag(tag));
    }

    /// <summary>Every active object with the tag; none, with an error logged, for a tag that is not defined.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        if (!Tags.TryLookup(tag, out tag))
            return [];
        var results = new List<GameObject>();
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene._roots)
                CollectObjects(root, go => go.HasTag(tag), results);
        }
        return results.ToArray();
    }

    private GameObject? FindFirst(Func<GameObject, bool> match)
    {
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene._roots)
            {
                var found = FindFirstIn(root, match);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FindFirstIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go._activeSelf)
            return null;
        if (match(go))
            return go;
        foreach (var child in go.Transform._children)
        {
            var found = FindFirstIn(child._gameObject!, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectObjects(GameObject go, Func<GameObject, bool> match, List<GameObject> results)
    {
        if (!go._activeSelf)
            return;
        if (match(go))
            results.Add(go);
        foreach (var child in go.Transform._children)
            CollectObjects(child._gameObject!, match, results);
    }
}

using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Switches a set of objects off, switching the previous set back on.</summary>
[Serializable, ContentType]
public sealed class BulkOcclusion : FsmAction
{
    public List<FsmGameObject> m_OccludedObjects = new();

    public override void OnEnter()
    {
        var objects = new GameObject?[m_OccludedObjects.Count];
        for (var i = 0; i < objects.Length; i++)
            objects[i] = m_OccludedObjects[i]?.Value;
        SceneManager.Instance?.WaypointManager?.OccludeObjects(objects);
        Finish();
    }
}

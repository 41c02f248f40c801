/*
 * Start finds the agent on the same object; Update casts a ray from the main camera through the
 * mouse position and passes the hit point to that agent.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Navigation;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;

namespace Enemies;

/// <summary>A test component: a left click sends its agent to the point under the mouse.</summary>
[ContentType]
public sealed class ClickToMoveNavmesh : Behaviour
{
    [NonSerialized] private RaycastHit hitInfo;
    [NonSerialized] private NavMeshAgent? agent;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (agent == null || !GameInput.GetMouseButtonDown(0) || Camera.Main is not { } camera)
            return;
        var ray = camera.ScreenPointToRay(GameInput.MousePosition);
        // A ray that hits nothing sets no destination, so the agent keeps its earlier one.
        if (Physics.Raycast(ray.Origin, ray.Direction, out hitInfo))
            agent.SetDestination(hitInfo.Point);
    }
}

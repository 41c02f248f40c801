namespace Avez.Engine.Physics;

/// <summary>Called for each leaf a ray reaches; returns the new far limit of the ray (smaller to prune the rest).</summary>
internal interface IRayLeafVisitor
{
    float Visit(int item, float maxDistance);
}

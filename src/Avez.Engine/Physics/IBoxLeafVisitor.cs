namespace Avez.Engine.Physics;

/// <summary>Called for each leaf whose box overlaps the query box.</summary>
internal interface IBoxLeafVisitor
{
    void Visit(int item);
}

namespace Avez.Engine;

/// <summary>
/// Sets when a behaviour type's per-frame methods run relative to others: lower first, 0 by default.
/// Behaviours of the same order run in the order they were created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    /// <summary>The order input polling uses, so it runs before everything that reads input.</summary>
    public const int InputPolling = -1000;

    public ExecutionOrderAttribute(int order) => Order = order;

    public int Order { get; }
}

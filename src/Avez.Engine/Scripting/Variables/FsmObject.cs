using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A variable or action field holding any object reference (a component, an asset); the reference is kept, never copied.</summary>
[Serializable, ContentType]
public sealed class FsmObject : FsmVar<object?>
{
    public override FsmVariableKind Kind => FsmVariableKind.Object;
}

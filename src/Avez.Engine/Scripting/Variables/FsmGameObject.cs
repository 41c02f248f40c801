using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A scene-object variable or action field. A destroyed object reads as null through <see cref="Engine.EngineObject"/> equality.</summary>
[Serializable, ContentType]
public sealed class FsmGameObject : FsmVar<GameObject?>
{
    public override FsmVariableKind Kind => FsmVariableKind.GameObject;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmGameObject(GameObject? value) => new() { Value = value };
}

namespace Avez.Engine.Scripting;

public enum FsmOwnerDefaultMode
{
    /// <summary>The object that carries the state machine.</summary>
    UseOwner,

    /// <summary>The object in <see cref="FsmOwnerDefault.GameObject"/>.</summary>
    SpecifyGameObject,
}

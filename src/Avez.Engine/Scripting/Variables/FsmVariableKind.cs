namespace Avez.Engine.Scripting;

/// <summary>The kinds of mission-machine variables, in the order the machine lists them.</summary>
public enum FsmVariableKind
{
    Float,
    Int,
    Bool,
    String,
    GameObject,
    Vector2,
    Vector3,
    Color,
    Rect,
    Material,
    Texture,
    Quaternion,
    Array,
    Object,
    Enum,
    AnimationCurve,
}

using Avez.Engine.Content;
using Avez.Engine.Scripting;

namespace Enemies;

/// <summary>One starting value for a spawned enemy: the variable's name in its machine and the value to copy in.</summary>
[Serializable, ContentType]
public sealed class EnemyVar
{
    public FsmString m_VarName = new();

    /// <summary>A value of any variable kind ({"$type": "FsmFloat", "Value": 3}).</summary>
    public FsmVar? m_VarValue;
}

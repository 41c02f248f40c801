namespace Avez.Engine;

/// <summary>An engine call was given an object that has already been destroyed.</summary>
public sealed class ObjectDestroyedException : EngineException
{
    public ObjectDestroyedException(string objectName, string typeName)
        : base($"The {typeName} '{objectName}' has been destroyed but is still being used.")
    {
        ObjectName = objectName;
    }

    public string ObjectName { get; }
}

/// <summary>Assertions that log an error and carry on. The strict flag is accepted and ignored.</summary>
public static class QuarlAssert
{
    public static void IsNotNull<T>(T obj, string message, bool strict = false)
    {
        if (obj is null || (obj is Avez.Engine.EngineObject engineObject && !engineObject.IsAlive))
            ErrorMessage(message, strict);
    }

    public static void IsTrue(bool v, string message, bool strict = false)
    {
        if (!v)
            Debug.LogError(message);
    }

    public static void ErrorMessage(string message, bool strict = false) => Debug.LogError(message);
}

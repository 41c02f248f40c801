/*
 * Turns messages, formats and argument lists into invariant-culture text and hands them to the
 * engine's log. The information methods and assertions check DevelopmentMessages before they build
 * any text, while warnings, errors and exceptions skip that check. The switch is kept in a
 * DebugSettings service on the current engine loop rather than in a static field, so it does not
 * carry over from one loop to the next. The drawing, break and console-clearing methods have empty
 * bodies.
 */
using System.Globalization;
using Avez.Engine;

/// <summary>
/// The game's logging. Warnings, errors and exceptions always reach the engine's platform log; information
/// messages and assertions are off unless development messages are switched on (a command-line flag).
/// </summary>
public static class Debug
{
    /// <summary>Whether information messages and assertions are reported (per engine loop; off by default).</summary>
    public static bool DevelopmentMessages
    {
        // Reads false both without a loop and with a loop that has no settings yet; reading does
        // not create the service.
        get => EngineLoop.CurrentOrNull?.GetService<DebugSettings>()?.Development ?? false;
        set
        {
            // Without a current loop the value is dropped, so the switch has to be set after the
            // loop exists. The first set adds the service.
            if (EngineLoop.CurrentOrNull is { } loop)
                loop.GetOrAddService<DebugSettings>().Development = value;
        }
    }

    /// <summary>
    /// Follows the run-time switch, not the build configuration.
    /// </summary>
    public static bool isDebugBuild => DevelopmentMessages;

    public static bool developerConsoleVisible { get; set; }

    public static void Log(object? message, object? context = null)
    {
        if (DevelopmentMessages)
            Avez.Engine.Log.Info(Text(message), context);
    }

    public static void LogInfo(object? message, object? context = null) => Log(message, context);

    public static void LogFormat(string format, params object?[] args)
    {
        // Text is formatted only past this check, so a bad format string goes unnoticed while
        // messages are off. The caller's arguments are evaluated either way.
        if (DevelopmentMessages)
            Avez.Engine.Log.Info(Format(format, args));
    }

    public static void LogFormat(object? context, string format, params object?[] args)
    {
        if (DevelopmentMessages)
            Avez.Engine.Log.Info(Format(format, args), context);
    }

    public static void LogCat(params object?[] args)
    {
        if (DevelopmentMessages)
            Avez.Engine.Log.Info(Concat(args));
    }

    public static void LogInfoCat(params object?[] args) => LogCat(args);

    public static void Assert(bool condition) => Assert(condition, "Assertion failed");

    /// <summary>
    /// A message typed as string binds to the format overload below, so this one serves messages of
    /// other types.
    /// </summary>
    public static void Assert(bool condition, object? message)
    {
        if (DevelopmentMessages && !condition)
            Avez.Engine.Log.Error(Text(message));
    }

    public static void Assert(bool condition, string format, params object?[] args)
    {
        // A failed assertion is logged as an error and the caller carries on; nothing is thrown
        // here. The message is a format string even without arguments, so literal braces in it
        // must be doubled.
        if (DevelopmentMessages && !condition)
            Avez.Engine.Log.Error(Format(format, args));
    }

    public static void LogWarning(object? message, object? context = null) => Avez.Engine.Log.Warning(Text(message), context);

    public static void LogWarningFormat(string format, params object?[] args) => Avez.Engine.Log.Warning(Format(format, args));

    public static void LogWarningFormat(object? context, string format, params object?[] args) =>
        Avez.Engine.Log.Warning(Format(format, args), context);

    public static void LogWarningCat(params object?[] args) => Avez.Engine.Log.Warning(Concat(args));

    public static void LogError(object? message, object? context = null) => Avez.Engine.Log.Error(Text(message), context);

    public static void LogErrorFormat(string format, params object?[] args) => Avez.Engine.Log.Error(Format(format, args));

    public static void LogErrorFormat(object? context, string format, params object?[] args) =>
        Avez.Engine.Log.Error(Format(format, args), context);

    public static void LogErrorCat(params object?[] args) => Avez.Engine.Log.Error(Concat(args));

    public static void LogException(Exception exception, object? context = null) => Avez.Engine.Log.Exception(exception, context);

    /// <summary>Debug lines are drawn only in development views, which the desktop does not have yet.</summary>
    public static void DrawLine(System.Numerics.Vector3 start, System.Numerics.Vector3 end, Color? color = null, float duration = 0f, bool depthTest = true) { }

    public static void DrawRay(System.Numerics.Vector3 start, System.Numerics.Vector3 dir, Color? color = null, float duration = 0f, bool depthTest = true) { }

    public static void Break() { }

    public static void DebugBreak() { }

    public static void ClearDeveloperConsole() { }

    // Log lines read the same on every machine: numbers and dates in the invariant culture.
    private static string Text(object? message) =>
        message is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : message?.ToString() ?? "Null";

    /// <summary>
    /// string.Format throws when a placeholder has no matching argument: "{1}" needs at least two.
    /// </summary>
    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// A null item adds nothing here, whereas a null message on its own is written as "Null": the
    /// items "hp ", null and 1.5f give "hp 1.5".
    /// </summary>
    private static string Concat(object?[] args) => string.Concat(args.Select(a => a is null ? "" : Text(a)));
}

/// <summary>Per-loop switch for development log messages.</summary>
public sealed class DebugSettings
{
    public bool Development;
}

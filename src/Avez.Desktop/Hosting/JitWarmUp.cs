using System.Reflection;
using System.Runtime.CompilerServices;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Compiles the game's own methods on a worker thread while the main thread opens the window, plays the loading
/// scene and holds it: the first frames of a scene otherwise stop to compile every method they call for the first
/// time (building the player, its first update, its first draw). A method the main thread reaches first is simply
/// compiled there, once; nothing is run. Where the assemblies were compiled ahead (a ReadyToRun publish), there is
/// little left to do.
/// </summary>
internal static class JitWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    public static Task Start() => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Run()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        // The engine first: everything calls it.
        foreach (var assembly in new[] { typeof(EngineLoop).Assembly, typeof(JitWarmUp).Assembly, typeof(Avez.Game.GameStartup).Assembly })
        {
            foreach (var type in Types(assembly))
            {
                if (type.IsGenericTypeDefinition || type.IsInterface)
                    continue;
                foreach (var method in type.GetMethods(Declared))
                    Prepare(method);
                foreach (var constructor in type.GetConstructors(Declared))
                    Prepare(constructor);
            }
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>().ToArray();
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            // Methods the runtime cannot compile on their own (some interop stubs) are compiled at their first call.
        }
    }
}

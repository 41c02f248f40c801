namespace Avez.Engine;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> reaches 0.9 once the scene is ready; while
/// <see cref="AllowSceneActivation"/> is false it holds there. Activation happens at the start of a frame,
/// after which <see cref="IsDone"/> is true and <see cref="Progress"/> is 1. A coroutine can yield it to wait.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode)
    {
        Definition = definition;
        Mode = mode;
    }

    internal SceneDefinition Definition { get; }

    public LoadSceneMode Mode { get; }

    public string SceneName => Definition.Name;

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>The scene once activated.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Set when building the scene failed; the message names the scene and the cause.</summary>
    public string? Error { get; internal set; }

    internal bool Prepared { get; set; }

    /// <summary>Called once the scene has been activated (or has failed).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted()
    {
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    public override bool KeepWaiting => !IsDone;
}

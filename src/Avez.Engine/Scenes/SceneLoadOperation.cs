namespace Avez.Engine;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> reaches 0.9 once the scene is ready; while
/// <see cref="AllowSceneActivation"/> is false it holds there. A load held back this way gets ready over a few
/// frames, each doing a share: the scene definition's preparation steps, the build, the renderer's warm-up. Its
/// objects then exist but are in no loaded scene, so no lookup finds them, and none of their Awake, OnEnable or
/// Start runs. Activation happens at the start of a frame: the scene joins the loaded ones and its objects wake as
/// if it had just been built, after which <see cref="IsDone"/> is true and <see cref="Progress"/> is 1. A scene
/// built ahead wakes in a frame that does nothing else but draw; Start and the rest follow in the next frame. A
/// load never held back builds, wakes and starts in the one frame. A coroutine can yield it to wait.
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

    internal LoadStage Stage { get; set; }

    /// <summary>The definition's preparation steps under way.</summary>
    internal System.Collections.IEnumerator? Steps { get; set; }

    /// <summary>The built scene's behaviours whose held-back work is still to run.</summary>
    internal List<IPreparedWhileHeld>? Preparers { get; set; }

    /// <summary>The scene built while activation was held back, not yet loaded.</summary>
    internal Scene? Built { get; set; }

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

/// <summary>How far a held-back load has got.</summary>
internal enum LoadStage
{
    Preparing,
    Building,
    PreparingObjects,
    Warming,
    WarmingTemplates,
    Ready,
}

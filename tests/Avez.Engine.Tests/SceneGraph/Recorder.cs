namespace Avez.Engine.Tests.SceneGraph;

/// <summary>Writes each lifecycle call it gets as "objectName.Hook" into the journal of the test running on this thread.</summary>
public sealed class Recorder : Behaviour
{
    [ThreadStatic]
    public static List<string>? Journal;

    private void Write(string hook) => Journal?.Add($"{GameObject.Name}.{hook}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationQuit() => Write("OnApplicationQuit");
}

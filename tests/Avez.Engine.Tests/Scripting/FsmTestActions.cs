using System.Collections;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

namespace Avez.Engine.Tests.Scripting;

/// <summary>Writes what happens to it into a shared journal; finishes after a number of updates, or never.</summary>
[Serializable, ContentType]
public sealed class JournalAction : FsmAction
{
    public string Tag = "";
    public int FinishAfterUpdates = -1;
    public FsmEvent SendOnEnter = new();
    [NonSerialized] public List<string>? Journal;
    [NonSerialized] private int _updates;

    public override void OnInit() => Journal ??= Owner.GetComponent<JournalHolder>()?.Journal;

    public override void OnEnter()
    {
        _updates = 0;
        Journal?.Add($"enter {Tag}");
        if (FinishAfterUpdates == 0)
            Finish();
        SendEvent(SendOnEnter);
    }

    public override void OnUpdate()
    {
        Journal?.Add($"update {Tag}");
        if (++_updates == FinishAfterUpdates)
            Finish();
    }

    public override void OnExit() => Journal?.Add($"exit {Tag}");
}

public sealed class JournalHolder : Behaviour
{
    public List<string> Journal = new();
}

/// <summary>Adds Amount to Target each frame and stores the running total in Total.</summary>
[Serializable, ContentType]
public sealed class AddFloatAction : FsmAction
{
    public FsmFloat Target = new();
    public FsmFloat Amount = new();
    public FsmFloat Total = new();
    public FsmGameObject Subject = new();

    public override void Reset()
    {
        Amount = 1f;
    }

    public override void OnUpdate()
    {
        Target.Value += Amount.Value;
        if (!Total.None)
            Total.Value = Target.Value;
    }
}

/// <summary>Starts a routine that counts frames for as long as it lives.</summary>
[Serializable, ContentType]
public sealed class CountFramesAction : FsmAction
{
    [NonSerialized] public int Frames;

    public override void OnEnter() => StartCoroutine(Count());

    private IEnumerator Count()
    {
        while (true)
        {
            Frames++;
            yield return null;
        }
    }
}

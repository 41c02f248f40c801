using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Duel;
using Player.States;
using SceneFlow;

/// <summary>What the duel actions need before they start a sequence, each missing piece logged with the action's name.</summary>
internal static class DuelAccess
{
    public const string ERROR_NOT_IN_DUEL_MODE = "Set the player to DuelMode before call PlayDuelSequence";

    /// <summary>The player is in the duel mode (or one derived from it); otherwise the error, with the machine's object.</summary>
    public static bool InDuelMode(FsmAction action)
    {
        if (SceneManager.Instance?.Player?.GetCurrentState() is DuelMode)
            return true;
        Debug.LogError(ERROR_NOT_IN_DUEL_MODE, action.Owner);
        return false;
    }

    /// <summary>The scene's duel manager, provided the player's UI has the arrow that shows its strokes.</summary>
    public static DuelManager? Manager(FsmAction action)
    {
        var duel = SceneManager.Instance?.DuelManager;
        if (duel is null)
        {
            Debug.LogError(action.GetType().Name + ": this scene has no duel manager.", action.Owner);
            return null;
        }
        if (SceneManager.Instance?.UIManager?.DuelArrow == null)
        {
            Debug.LogError(action.GetType().Name + ": the player's UI has no duel arrow window to show the strokes.", action.Owner);
            return null;
        }
        return duel;
    }

    /// <summary>
    /// One sequence at random from the group for the player's controls: the controller group with a hand controller
    /// connected, the touchpad group without. Null, with an error naming the group, when it is missing or empty.
    /// </summary>
    public static DrawSequenceDescriptor? ChooseSequence(FsmAction action, DrawSequenceGroupDescriptor? controllerGroup, DrawSequenceGroupDescriptor? touchpadGroup)
    {
        var connected = SceneManager.Instance?.Player?.Controller?.ControllerConnected ?? false;
        var group = connected ? controllerGroup : touchpadGroup;
        var which = connected ? "hand-controller sequence group (m_Sequence)" : "touchpad sequence group (m_Sequence_Touchpad)";
        if (group is null)
        {
            Debug.LogError(action.GetType().Name + ": the " + which + " is not set.", action.Owner);
            return null;
        }
        var sequence = group.PickRandom();
        if (sequence is null || sequence.m_DrawSequence.Count == 0)
        {
            Debug.LogError(action.GetType().Name + ": the " + which + " " + group.name + " has no sequence with strokes.", action.Owner);
            return null;
        }
        return sequence;
    }

    /// <summary>Both sequence groups are needed: which one plays depends on the player's controls at the time.</summary>
    public static void ValidateGroups(IContentProblems problems, DrawSequenceGroupDescriptor? controllerGroup, DrawSequenceGroupDescriptor? touchpadGroup)
    {
        if (controllerGroup is null)
            problems.Report("m_Sequence", "the hand-controller sequence group is not set; with a controller connected the duel could not start");
        if (touchpadGroup is null)
            problems.Report("m_Sequence_Touchpad", "the touchpad sequence group is not set; without a controller the duel could not start");
    }

    /// <summary>The robot warrior of the scene, or null with an error.</summary>
    public static RobotWarriorController? Robot(FsmAction action)
    {
        var robot = Avez.Engine.EngineObject.FindObjectOfType<RobotWarriorController>();
        if (robot == null)
            Debug.LogError(action.GetType().Name + ": there is no robot warrior (RobotWarriorController) in this scene.", action.Owner);
        return robot;
    }
}

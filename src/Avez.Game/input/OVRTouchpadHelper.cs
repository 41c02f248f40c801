/*
 * Gives the static touchpad class, which has no frame callback of its own, one poll per update.
 */
using Avez.Engine;

/// <summary>Keeps the touchpad classifier stepping every frame, across scene loads.</summary>
[ExecutionOrder(ExecutionOrderAttribute.InputPolling)]
public sealed class OVRTouchpadHelper : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    /// <summary>
    /// The classifier sets its SetUp flag before creating this object, so subscribing here does not
    /// create a second helper.
    /// </summary>
    protected override void Start() => OVRTouchpad.TouchHandler += LocalTouchEventCallback;

    protected override void Update() => OVRTouchpad.Update();

    protected override void OnDestroy() => OVRTouchpad.TouchHandler -= LocalTouchEventCallback;

    private void LocalTouchEventCallback(object? sender, OVRTouchpad.TouchArgs args)
    {
    }
}

using System.Numerics;
using Avez.Engine;

/// <summary>
/// Classifies strokes on the headset's side touchpad, which reaches the game as pointer button 0 with a pixel
/// position. Each stroke, from press to release, is reported once as a tap or as one of four swipe directions.
/// One classifier runs per engine loop; its first use creates the persistent "OVRTouchpadHelper" object that
/// steps it every frame.
/// </summary>
public static class OVRTouchpad
{
    public enum TouchEvent
    {
        SingleTap = 0,
        Left = 1,
        Right = 2,
        Up = 3,
        Down = 4,
    }

    public enum TouchState
    {
        Init = 0,
        Down = 1,
        Stationary = 2,
        Move = 3,
        Up = 4,
    }

    public sealed class TouchArgs : EventArgs
    {
        public TouchEvent TouchType;
    }

    /// <summary>Strokes shorter than this many pixels are taps.</summary>
    public static readonly float minMovMagnitudeMouse = 25f;

    /// <summary>Raised once per finished stroke, with an empty sender.</summary>
    public static event EventHandler<TouchArgs>? TouchHandler
    {
        add => Classifier.Handler += value;
        remove
        {
            // Removing must not create the classifier (and its helper object) while the loop is shutting down.
            var existing = EngineLoop.CurrentOrNull?.GetService<TouchClassifier>();
            if (existing != null)
                existing.Handler -= value;
        }
    }

    /// <summary><see cref="TouchState.Down"/> while the pointer button is held, <see cref="TouchState.Init"/> otherwise.</summary>
    public static TouchState touchState => Classifier.State;

    /// <summary>The pointer position at the press, then the stroke vector (press minus release) at the release.</summary>
    public static Vector3 moveAmountMouse => Classifier.MoveAmount;

    /// <summary>The object that steps the classifier.</summary>
    public static OVRTouchpadHelper? touchpadHelper => Classifier.Helper;

    /// <summary>Sets the classifier up if this loop has none yet.</summary>
    public static void Create() => _ = Classifier;

    /// <summary>The classifier's per-frame step; called by the helper object.</summary>
    public static void Update()
    {
        var classifier = Classifier;
        if (GameInput.GetMouseButtonDown(0))
        {
            var pointer = GameInput.MousePosition;
            classifier.MoveAmount = new Vector3(pointer.X, pointer.Y, 0f);
            classifier.State = TouchState.Down;
        }
        else if (GameInput.GetMouseButtonUp(0))
        {
            var pointer = GameInput.MousePosition;
            classifier.MoveAmount -= new Vector3(pointer.X, pointer.Y, 0f);
            var touch = Classify(classifier.MoveAmount);
            classifier.Handler?.Invoke(null, new TouchArgs { TouchType = touch });
            classifier.State = TouchState.Init;
        }
    }

    /// <summary>What a stroke vector (press minus release, pixels) stands for.</summary>
    public static TouchEvent Classify(Vector3 stroke)
    {
        if (stroke.Length() < minMovMagnitudeMouse)
            return TouchEvent.SingleTap;
        stroke = Vector3.Normalize(stroke);
        if (MathF.Abs(stroke.X) > MathF.Abs(stroke.Y))
            return stroke.X > 0f ? TouchEvent.Left : TouchEvent.Right;
        return stroke.Y > 0f ? TouchEvent.Down : TouchEvent.Up;
    }

    private static TouchClassifier Classifier
    {
        get
        {
            var classifier = EngineLoop.Current.GetOrAddService<TouchClassifier>();
            if (!classifier.SetUp)
            {
                classifier.SetUp = true;
                classifier.State = TouchState.Init;
                var helper = new GameObject("OVRTouchpadHelper");
                classifier.Helper = helper.AddComponent<OVRTouchpadHelper>();
            }
            return classifier;
        }
    }

    private sealed class TouchClassifier
    {
        public bool SetUp;
        public TouchState State;
        public Vector3 MoveAmount;
        public OVRTouchpadHelper? Helper;
        public EventHandler<TouchArgs>? Handler;
    }
}

using System.Globalization;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.UI;

/// <summary>
/// Shows the real frame rate with two decimals, graded green, yellow or red, every half second. With development
/// messages on (<c>--development</c>) the F key shows and hides it; players have the pause menu's frame-rate counter.
/// </summary>
[ContentType]
public class FPSCounter : Behaviour
{
    public const float targetFPS = 60f;
    public const float updateInterval = 0.5f;

    public Text? text;
    public Text? textProGui;
    public Text? textPro;
    public bool show;
    [NonSerialized] public int framesCount;
    [NonSerialized] public float framesTime;

    protected override void Start()
    {
        if (text == null && textProGui == null && textPro == null)
            text = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (Debug.DevelopmentMessages && GameInput.GetKeyDown(Key.F))
            show = !show;
        framesCount++;
        framesTime += Time.UnscaledDeltaTime;
        if (framesTime <= updateInterval)
            return;
        var fps = framesCount / framesTime;
        var value = show ? string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps) : "";
        var color = show ? Grade(fps) : Color.White;
        Write(text, value, color);
        Write(textProGui, value, color);
        Write(textPro, value, color);
        framesCount = 0;
        framesTime = 0f;
    }

    /// <summary>Green above 55 frames a second, yellow above 30, red otherwise.</summary>
    public static Color Grade(float fps) => fps > 55f ? Color.Green : fps > 30f ? Color.Yellow : Color.Red;

    private static void Write(Text? target, string value, Color color)
    {
        if (target == null)
            return;
        target.Value = value;
        target.Color = color;
    }
}

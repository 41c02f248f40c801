namespace Avez.Engine.Animation;

/// <summary>
/// One animated value of a clip: a curve over the clip's time driving <see cref="Property"/> on the object found
/// at <see cref="Path"/> below the animated object ("" for the object itself, "Arm/Hand" for a grandchild).
/// Colour and float tracks also name the component type on that object (its class name, or the name of a base
/// class such as "Renderer") and the field: a public or [SerializeField] instance field of type
/// <see cref="Color"/>, float, bool or int.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string Path = "";
    public AnimationProperty Property;
    public string Component = "";
    public string Field = "";
    public AnimationCurve Curve = new();

    public AnimationTrack() { }

    public AnimationTrack(string path, AnimationProperty property, AnimationCurve curve, string component = "", string field = "")
    {
        Path = path ?? "";
        Property = property;
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        Component = component ?? "";
        Field = field ?? "";
    }

    /// <summary>Whether <paramref name="path"/> names the object itself ("") or a child by names joined with '/'.</summary>
    internal static bool IsChildPath(string? path) =>
        path is not null && (path.Length == 0 || !path.Split('/').Any(s => s.Length == 0));

    internal bool IsTransform => Property <= AnimationProperty.ScaleZ;

    internal bool IsColor => Property is >= AnimationProperty.ColorR and <= AnimationProperty.ColorA;

    public override string ToString() =>
        string.IsNullOrEmpty(Component) ? $"{Path}:{Property}" : $"{Path}:{Component}.{Field}:{Property}";
}

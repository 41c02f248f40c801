using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Avez.Engine.Animation;

/// <summary>
/// A float or colour field of a component type that a track drives, found once per type and name among the
/// serialised fields (public, or private with [SerializeField]) and read and written through compiled accessors,
/// so sampling neither boxes nor reflects.
/// </summary>
internal sealed class AnimatedMember
{
    private static readonly ConcurrentDictionary<(Type, string), AnimatedMember?> s_cache = new();

    private readonly Func<object, float>? _getFloat;
    private readonly Action<object, float>? _setFloat;
    private readonly Func<object, Color>? _getColor;
    private readonly Action<object, Color>? _setColor;

    private AnimatedMember(FieldInfo field)
    {
        Field = field;
        var target = Expression.Parameter(typeof(object), "target");
        var access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        if (field.FieldType == typeof(float))
        {
            var value = Expression.Parameter(typeof(float), "value");
            _getFloat = Expression.Lambda<Func<object, float>>(access, target).Compile();
            _setFloat = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), target, value).Compile();
        }
        else
        {
            var value = Expression.Parameter(typeof(Color), "value");
            _getColor = Expression.Lambda<Func<object, Color>>(access, target).Compile();
            _setColor = Expression.Lambda<Action<object, Color>>(Expression.Assign(access, value), target, value).Compile();
        }
    }

    public FieldInfo Field { get; }

    public bool IsColor => _getColor is not null;

    /// <summary>The serialised float or colour field <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static AnimatedMember? Find(Type type, string name) =>
        s_cache.GetOrAdd((type, name), key =>
        {
            foreach (var field in ObjectCloner.SerializedFields(key.Item1))
            {
                if (field.Name == key.Item2 && (field.FieldType == typeof(float) || field.FieldType == typeof(Color)))
                    return new AnimatedMember(field);
            }
            return null;
        });

    public float GetFloat(object target) => _getFloat!(target);

    public void SetFloat(object target, float value) => _setFloat!(target, value);

    public Color GetColor(object target) => _getColor!(target);

    public void SetColor(object target, Color value) => _setColor!(target, value);
}

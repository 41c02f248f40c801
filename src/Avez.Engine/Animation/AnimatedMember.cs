using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Avez.Engine.Animation;

/// <summary>
/// A float, bool, int or colour field of a component type that a track drives, found once per type and name among
/// the serialised fields (public, or private with [SerializeField]) and read and written through compiled
/// accessors, so sampling neither boxes nor reflects. A bool reads as 1 or 0 and is true where the sampled value is
/// above 0.5; an int is rounded. Both step from key to key (<see cref="Stepped"/>).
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
        if (field.FieldType == typeof(Color))
        {
            var value = Expression.Parameter(typeof(Color), "value");
            _getColor = Expression.Lambda<Func<object, Color>>(access, target).Compile();
            _setColor = Expression.Lambda<Action<object, Color>>(Expression.Assign(access, value), target, value).Compile();
            return;
        }
        var number = Expression.Parameter(typeof(float), "value");
        Expression read, write;
        if (field.FieldType == typeof(bool))
        {
            read = Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f));
            write = Expression.GreaterThan(number, Expression.Constant(0.5f));
            Stepped = true;
        }
        else if (field.FieldType == typeof(int))
        {
            read = Expression.Convert(access, typeof(float));
            // Halves round away from zero, so a key of 2.5 reads as 3 rather than the even 2.
            var round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float), typeof(MidpointRounding)])!;
            write = Expression.Convert(Expression.Call(round, number, Expression.Constant(MidpointRounding.AwayFromZero)), typeof(int));
            Stepped = true;
        }
        else
        {
            read = access;
            write = number;
        }
        _getFloat = Expression.Lambda<Func<object, float>>(read, target).Compile();
        _setFloat = Expression.Lambda<Action<object, float>>(Expression.Assign(access, write), target, number).Compile();
    }

    public FieldInfo Field { get; }

    public bool IsColor => _getColor is not null;

    /// <summary>A bool or int field: the track holds each key's value until the next key.</summary>
    public bool Stepped { get; }

    /// <summary>The serialised float, bool, int or colour field <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static AnimatedMember? Find(Type type, string name) =>
        s_cache.GetOrAdd((type, name), key =>
        {
            foreach (var field in ObjectCloner.SerializedFields(key.Item1))
            {
                if (field.Name == key.Item2 && Animatable(field.FieldType))
                    return new AnimatedMember(field);
            }
            return null;
        });

    private static bool Animatable(Type type) =>
        type == typeof(float) || type == typeof(Color) || type == typeof(bool) || type == typeof(int);

    public float GetFloat(object target) => _getFloat!(target);

    public void SetFloat(object target, float value) => _setFloat!(target, value);

    public Color GetColor(object target) => _getColor!(target);

    public void SetColor(object target, Color value) => _setColor!(target, value);
}

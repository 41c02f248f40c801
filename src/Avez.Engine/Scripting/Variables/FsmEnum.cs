using System.Runtime.CompilerServices;
using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>
/// An enumeration variable or action field. It holds the member's number and the enum type's name; the type is never
/// loaded from the name, it only keeps values of different enums from being mixed up.
/// </summary>
[Serializable, ContentType]
public sealed class FsmEnum : FsmVar
{
    /// <summary>The enum type's name (for example "SwipeDirection"); empty accepts any enum.</summary>
    public string EnumType = "";

    public int Value;

    public override FsmVariableKind Kind => FsmVariableKind.Enum;

    public override object? BoxedValue
    {
        get => Value;
        set
        {
            switch (value)
            {
                case Enum e:
                    CheckType(e.GetType());
                    EnumType = e.GetType().Name;
                    Value = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case int i:
                    Value = i;
                    break;
                default:
                    throw new FsmVariableException($"The Enum variable '{Name}' cannot hold a {value?.GetType().Name ?? "null"} value.");
            }
        }
    }

    /// <summary>The value as <typeparamref name="TEnum"/>; throws when the variable holds another enum type.</summary>
    public TEnum Get<TEnum>() where TEnum : struct, Enum
    {
        CheckType(typeof(TEnum));
        return FromInt<TEnum>(Value);
    }

    public void Set<TEnum>(TEnum value) where TEnum : struct, Enum
    {
        CheckType(typeof(TEnum));
        EnumType = typeof(TEnum).Name;
        Value = ToInt(value);
    }

    public override bool TryCopyFrom(FsmVar source)
    {
        if (source is not FsmEnum other)
            return false;
        if (EnumType.Length > 0 && other.EnumType.Length > 0 && EnumType != other.EnumType)
            return false;
        if (EnumType.Length == 0)
            EnumType = other.EnumType;
        Value = other.Value;
        return true;
    }

    private protected override string KindDetail(FsmVar source) =>
        source is FsmEnum other ? $" (a {other.EnumType} into a {EnumType})" : "";

    private void CheckType(Type type)
    {
        if (EnumType.Length > 0 && EnumType != type.Name)
            throw new FsmVariableException($"The Enum variable '{Name}' holds a {EnumType}, not a {type.Name}.");
    }

    internal static int ToInt<TEnum>(TEnum value) where TEnum : struct, Enum => Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, short>(ref value),
        8 => (int)Unsafe.As<TEnum, long>(ref value),
        _ => Unsafe.As<TEnum, int>(ref value),
    };

    internal static TEnum FromInt<TEnum>(int number) where TEnum : struct, Enum
    {
        switch (Unsafe.SizeOf<TEnum>())
        {
            case 1: { var b = (byte)number; return Unsafe.As<byte, TEnum>(ref b); }
            case 2: { var s = (short)number; return Unsafe.As<short, TEnum>(ref s); }
            case 8: { long l = number; return Unsafe.As<long, TEnum>(ref l); }
            default: return Unsafe.As<int, TEnum>(ref number);
        }
    }
}

/*
 * Walks an action's fields by reflection, with WalkFields and Visit calling each other to go down
 * through records, arrays and lists. Visit chooses by declared type, and VisitVariable compares a
 * named variable with the machine's own. A Slot travels with each value so that a replacement can
 * be written back where the value came from. Problems are reported and the walk continues; without
 * binding, the fields are left untouched.
 */
using System.Collections;
using System.Reflection;
using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>
/// Walks an action's serialised fields (and the plain records, arrays and lists inside them) to check that every
/// field naming a variable or an event names one the machine has, and, when binding, to point each such field at
/// the machine's variable. A null value field is given a "none" value, so actions never meet null fields.
/// </summary>
internal sealed class FsmFieldBinder
{
    /// <summary>
    /// Bounds the recursion, so records that refer to each other in a circle still end. An array or
    /// list element costs one level and entering a record another, so a list of records uses two.
    /// Variables and events are handled before the depth test, so those sitting directly in a
    /// record at level 8 are still checked.
    /// </summary>
    private const int MaxDepth = 8;
    private readonly Fsm _fsm;
    private readonly IContentProblems _problems;
    private readonly bool _bind;

    public FsmFieldBinder(Fsm fsm, IContentProblems problems, bool bind)
    {
        _fsm = fsm;
        _problems = problems;
        _bind = bind;
    }

    /// <summary>
    /// Enters the action directly, because Visit stops at an FsmAction it meets as a value.
    /// </summary>
    public void WalkAction(FsmAction action, string path) => WalkFields(action, path, 0);

    /// <summary>Checks a literal value (an array's items, an enum's type) wherever it appears.</summary>
    public static void CheckLiteral(FsmVar value, string path, IContentProblems problems)
    {
        // Only arrays have anything to check here; other kinds pass at once.
        if (value is not FsmArray array)
            return;
        if (array.ElementKind is FsmVariableKind.Array or FsmVariableKind.AnimationCurve)
            problems.Report(path + ".ElementKind", $"arrays cannot hold {array.ElementKind} items");
        for (var i = 0; i < array.Items.Count; i++)
        {
            // Each item gets at most one report, the first rule it breaks.
            var item = array.Items[i];
            if (item is null)
                problems.Report($"{path}.Items[{i}]", "an array item is missing");
            else if (item.Kind != array.ElementKind)
                problems.Report($"{path}.Items[{i}]", $"found a {item.Kind} item in an array of {array.ElementKind} items");
            else if (!string.IsNullOrEmpty(item.Name))
                problems.Report($"{path}.Items[{i}].Name", "array items hold values; they cannot name a variable");
        }
    }

    private void WalkFields(object holder, string path, int depth)
    {
        foreach (var field in ObjectCloner.SerializedFields(holder.GetType()))
        {
            if (field.IsStatic)
                continue;
            // An empty path adds no leading dot: the field Speed gives "Speed", and under "Target"
            // it gives "Target.Speed".
            var fieldPath = path.Length == 0 ? field.Name : path + "." + field.Name;
            Visit(field.GetValue(holder), field.FieldType, fieldPath, depth, new Slot(holder, field));
        }
    }

    private void Visit(object? value, Type declared, string path, int depth, Slot slot)
    {
        // The declared type decides, not the value, so that a null variable field still reaches
        // VisitVariable and can be filled.
        if (typeof(FsmVar).IsAssignableFrom(declared))
        {
            VisitVariable(value as FsmVar, declared, path, slot);
            return;
        }
        // Events are matched by name alone, so the field keeps its own FsmEvent and nothing is
        // rebound.
        if (declared == typeof(FsmEvent))
        {
            if (value is FsmEvent e && !e.IsNone && !_fsm.HasEvent(e.Name))
                _problems.Report(path + ".Name", $"the machine has no event named '{e.Name}'");
            return;
        }
        if (value is null || depth >= MaxDepth || value is string || value is EngineObject || value is FsmAction || value is Delegate)
            return;
        if (value is Array array)
        {
            var element = declared.IsArray ? declared.GetElementType()! : typeof(object);
            // Skips elements that cannot contain a variable or event, which also avoids boxing
            // each number of a long array.
            if (!IsWorthWalking(element))
                return;
            for (var i = 0; i < array.Length; i++)
                Visit(array.GetValue(i), element, $"{path}[{i}]", depth + 1, new Slot(array, i));
            return;
        }
        if (value is IList list && declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = declared.GetGenericArguments()[0];
            if (!IsWorthWalking(element))
                return;
            for (var i = 0; i < list.Count; i++)
                Visit(list[i], element, $"{path}[{i}]", depth + 1, new Slot(list, i));
            return;
        }
        // A struct arrives as a boxed copy, so anything bound inside it would never reach the real
        // field; only classes that carry [Serializable] themselves are entered. FsmOwnerDefault is
        // one, which is how its GameObject variable gets bound.
        var type = value.GetType();
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), inherit: false))
            WalkFields(value, path, depth + 1);
    }

    private static bool IsWorthWalking(Type element) =>
        !element.IsPrimitive && !element.IsEnum && element != typeof(string) && !typeof(EngineObject).IsAssignableFrom(element);

    private void VisitVariable(FsmVar? value, Type declared, string path, Slot slot)
    {
        if (value is null)
        {
            // An abstract declared type cannot be instantiated, so such a field stays null even
            // when binding.
            if (_bind && !declared.IsAbstract)
            {
                var none = (FsmVar)Activator.CreateInstance(declared)!;
                none.None = true;
                slot.Set(none);
            }
            return;
        }
        if (value.None)
            return;
        // Without a name the variable is a literal: its content is checked and the field keeps it.
        if (string.IsNullOrEmpty(value.Name))
        {
            CheckLiteral(value, path, _problems);
            return;
        }
        var found = _fsm.Variables.Find(value.Name);
        if (found is null)
        {
            _problems.Report(path + ".Name", $"the machine has no variable named '{value.Name}'");
            return;
        }
        if (ReferenceEquals(found, value))
            return; // already bound
        // The types must match exactly, with no conversion: an FsmBool field cannot name an
        // FsmColor variable.
        if (found.GetType() != value.GetType() || !declared.IsInstanceOfType(found))
        {
            _problems.Report(path + ".Name", $"the variable '{value.Name}' is a {found.Kind}; this field needs a {value.Kind}");
            return;
        }
        // Enum types clash only when both sides state one, so a field without an EnumType accepts
        // any enum variable.
        if (value is FsmEnum wanted && found is FsmEnum have && wanted.EnumType.Length > 0 && have.EnumType.Length > 0 && wanted.EnumType != have.EnumType)
        {
            _problems.Report(path + ".Name", $"the variable '{value.Name}' holds a {have.EnumType}; this field needs a {wanted.EnumType}");
            return;
        }
        if (value is FsmArray wantedArray && found is FsmArray haveArray && wantedArray.ElementKind != haveArray.ElementKind)
        {
            _problems.Report(path + ".Name", $"the variable '{value.Name}' holds {haveArray.ElementKind} items; this field needs {wantedArray.ElementKind} items");
            return;
        }
        // Reached only after all the checks have passed. The field now holds the machine's own
        // object in place of the one read from content, so the action and the machine share one
        // value.
        if (_bind)
            slot.Set(found);
    }

    /// <summary>Where a value lives: a field of an object, or an element of an array or list.</summary>
    private readonly struct Slot
    {
        private readonly object _holder;
        /// <summary>
        /// Set for a field slot and null for an element slot; Set relies on this to choose how to
        /// write.
        /// </summary>
        private readonly FieldInfo? _field;
        private readonly int _index;

        public Slot(object holder, FieldInfo field)
        {
            _holder = holder;
            _field = field;
            _index = -1;
        }

        public Slot(object holder, int index)
        {
            _holder = holder;
            _field = null;
            _index = index;
        }

        public void Set(object value)
        {
            if (_field is not null)
                _field.SetValue(_holder, value);
            else if (_holder is Array array)
                array.SetValue(value, _index);
            else
                ((IList)_holder)[_index] = value;
        }
    }
}

/*
 * Reads and writes an animator's parameter values by name or by id. A name is hashed with
 * StringToHash and passed on beside its hash, while the id overloads pass null for the name, so
 * both ways meet in one private method per operation. That method asks Find for the parameter's
 * index in _parameters and then touches the field that suits the type. A failed lookup turns a
 * write into a no-op and a read into false or 0, with a warning logged once per id.
 */
namespace Avez.Engine.Animation;

// Animator: parameters.
public sealed partial class Animator
{
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int id) => SetTrigger(id, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);

    public void ResetTrigger(int id) => ResetTrigger(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) =>
        Find(StringToHash(name), name, AnimatorControllerParameterType.Trigger) is { } i && _parameters[i].Bool;

    /// <summary>
    /// Asks quietly: an unknown name logs no warning here, and the parameter's type is not looked
    /// at, so true does not promise that a getter of a given type will find it.
    /// </summary>
    public bool HasParameter(string name) => EnsureCompiled() && _parameterById.ContainsKey(StringToHash(name));


    private void SetTrigger(int id, string? name)
    {
        // A trigger keeps its set state in the same Bool field as a bool parameter; the type
        // passed to Find is what keeps SetBool off triggers and SetTrigger off bools.
        if (Find(id, name, AnimatorControllerParameterType.Trigger) is { } i)
            _parameters[i].Bool = true;
    }

    private void ResetTrigger(int id, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Trigger) is { } i)
            _parameters[i].Bool = false;
    }

    private void SetBool(int id, bool value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Bool) is { } i)
            _parameters[i].Bool = value;
    }

    private bool GetBool(int id, string? name) =>
        Find(id, name, AnimatorControllerParameterType.Bool) is { } i && _parameters[i].Bool;

    private void SetFloat(int id, float value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Float) is { } i)
            _parameters[i].Float = value;
    }

    private float GetFloat(int id, string? name) =>
        Find(id, name, AnimatorControllerParameterType.Float) is { } i ? _parameters[i].Float : 0f;

    private void SetInteger(int id, int value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Int) is { } i)
            _parameters[i].Int = value;
    }

    private int GetInteger(int id, string? name) =>
        Find(id, name, AnimatorControllerParameterType.Int) is { } i ? _parameters[i].Int : 0;

    private int? Find(int id, string? name, AnimatorControllerParameterType type)
    {
        if (!EnsureCompiled() || !_parameterById.TryGetValue(id, out var index))
        {
            // The set is shared with the type mismatch below, so an id warns once, whichever
            // failure comes first. A caller that came by id has no name to show, so the number is
            // logged instead.
            if (_warned.Add(id))
            {
                var what = m_Controller is null ? "the animator has no controller" : $"the controller '{m_Controller.Name}' has no such parameter";
                Log.Warning($"Animator on '{SafeName}': parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist ({what}).", this);
            }
            return null;
        }
        // Types must match exactly and nothing is converted: GetFloat on an Int parameter holding
        // 3 gives 0.
        if (_parameters[index].Type != type)
        {
            if (_warned.Add(id))
                Log.Warning($"Animator on '{SafeName}': '{_parameters[index].Name}' is a {_parameters[index].Type} parameter, not a {type}.", this);
            return null;
        }
        return index;
    }
}

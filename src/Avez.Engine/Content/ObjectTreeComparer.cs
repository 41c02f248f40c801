/*
 * Walks two object trees in step and collects each mismatch as a line of text. Differences creates
 * one Comparison, which holds both roots and the list of findings for the whole walk.
 * CompareObjects handles an object and recurses into its children, handing component fields to
 * CompareFields. That method and CompareValues call each other to descend into nested records,
 * lists and dictionaries. Outcomes go through Check, which records a failure and tells the caller
 * whether going deeper still makes sense.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Avez.Engine.Content;

/// <summary>
/// Compares two object trees field by field: names, tags, layers, active flags, local transforms, the components
/// in order with their serialised fields, and the children in order. References to objects and components inside
/// a tree compare by their place in it ("Root/Child"); references that leave the tree compare by identity; plain
/// records, lists and arrays compare by content. Lets a tree built in code be shown equal to one read from content.
/// </summary>
public static class ObjectTreeComparer
{
    /// <summary>
    /// The largest difference allowed for floats and the largest distance for vectors and colours;
    /// for rotations it is how far the quaternion dot product may fall short of 1.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>Every difference found, each naming where it is ("Root/Child: Turret.Ammo: 1 against 2"); empty when equal.</summary>
    public static IReadOnlyList<string> Differences(GameObject expected, GameObject actual)
    {
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(actual);
        var comparison = new Comparison(expected, actual);
        // Paths are built from the expected tree's names, so a renamed child is reported under its
        // expected name.
        comparison.CompareObjects(expected, actual, expected.Name);
        return comparison.Found;
    }

    /// <summary>
    /// Both roots are kept because a reference is located within its own tree before the two places
    /// are compared.
    /// </summary>
    private sealed class Comparison(GameObject expectedRoot, GameObject actualRoot)
    {
        public readonly List<string> Found = new();

        public void CompareObjects(GameObject a, GameObject b, string where)
        {
            Check(a.Name == b.Name, where, "name", a.Name, b.Name);
            Check(a.Tag == b.Tag, where, "tag", a.Tag, b.Tag);
            Check(a.Layer == b.Layer, where, "layer", a.Layer, b.Layer);
            Check(a.ActiveSelf == b.ActiveSelf, where, "active", a.ActiveSelf, b.ActiveSelf);
            Check(Near(a.Transform.LocalPosition, b.Transform.LocalPosition), where, "position", a.Transform.LocalPosition, b.Transform.LocalPosition);
            // Compared as quaternions but reported as Euler angles, which are easier to read. For
            // unit quaternions, a dot product of 0.9999 allows about 1.6 degrees between them.
            Check(Near(a.Transform.LocalRotation, b.Transform.LocalRotation), where, "rotation", a.Transform.LocalEulerAngles, b.Transform.LocalEulerAngles);
            Check(Near(a.Transform.LocalScale, b.Transform.LocalScale), where, "scale", a.Transform.LocalScale, b.Transform.LocalScale);

            // The transform is left out because its local values were compared above and its
            // children are walked below.
            var ca = a.Components.Where(c => c is not Transform).ToArray();
            var cb = b.Components.Where(c => c is not Transform).ToArray();
            // Components are paired by index, so unequal counts would pair unrelated ones.
            // Returning here also skips this object's children.
            if (!Check(ca.Length == cb.Length, where, "component count", ca.Length, cb.Length))
                return;
            for (var i = 0; i < ca.Length; i++)
            {
                var type = ca[i].GetType();
                // Fields of different types cannot be paired, but the remaining components are
                // still compared.
                if (!Check(type == cb[i].GetType(), where, $"component {i}", type.Name, cb[i].GetType().Name))
                    continue;
                if (ca[i] is Behaviour ba && cb[i] is Behaviour bb)
                    Check(ba.Enabled == bb.Enabled, where, $"{type.Name}.enabled", ba.Enabled, bb.Enabled);
                CompareFields(ca[i], cb[i], where, type.Name, 0);
            }

            if (!Check(a.Transform.ChildCount == b.Transform.ChildCount, where, "child count", a.Transform.ChildCount, b.Transform.ChildCount))
                return;
            for (var i = 0; i < a.Transform.ChildCount; i++)
            {
                var child = a.Transform.GetChild(i).GameObject;
                CompareObjects(child, b.Transform.GetChild(i).GameObject, $"{where}/{child.Name}");
            }
        }

        /// <summary>
        /// Both arguments must have the same runtime type, since the field list taken from the
        /// first is used to read both.
        /// </summary>
        private void CompareFields(object a, object b, string where, string label, int depth)
        {
            foreach (var field in ObjectCloner.SerializedFields(a.GetType()))
                CompareValues(field.GetValue(a), field.GetValue(b), where, $"{label}.{field.Name}", depth);
        }

        private void CompareValues(object? a, object? b, string where, string label, int depth)
        {
            // Ends the descent when records refer back to themselves. Each list element,
            // dictionary value or nested record adds one level, and whatever lies below level 32
            // is not reported.
            if (depth > 32)
                return;
            if (a is null || b is null)
            {
                Check(a is null && b is null, where, label, Show(a), Show(b));
                return;
            }
            // Past this point both values share one type, which the casts of b below rely on.
            if (a.GetType() != b.GetType())
            {
                Check(false, where, label, a.GetType().Name, b.GetType().Name);
                return;
            }
            switch (a)
            {
                case EngineObject ea:
                {
                    var pa = PlaceIn(ea, expectedRoot);
                    var pb = PlaceIn((EngineObject)b, actualRoot);
                    // If either object lies inside its tree, the places must match: "Root/Gun" in
                    // both is equal although the objects are distinct, while inside against
                    // outside differs. Only when both lie outside must they be the same instance.
                    var same = pa is not null || pb is not null ? pa == pb : ReferenceEquals(a, b);
                    Check(same, where, label, pa ?? Show(a), pb ?? Show(b));
                    return;
                }
                case float fa:
                    Check(MathF.Abs(fa - (float)b) <= Tolerance, where, label, fa, b);
                    return;
                // Must come before the value type branch below, which would compare these structs
                // field by field instead of by distance.
                case Vector2 or Vector3 or Vector4 or Quaternion or Color:
                    Check(NearBoxed(a, b), where, label, a, b);
                    return;
                // Enums are not primitive types, so without this case they would reach the field
                // comparison meant for structs.
                case string or Enum:
                    Check(a.Equals(b), where, label, a, b);
                    return;
                case IList la:
                {
                    var lb = (IList)b;
                    // Unequal lengths give one finding for the count, not one for each shifted
                    // element.
                    if (!Check(la.Count == lb.Count, where, $"{label}.Count", la.Count, lb.Count))
                        return;
                    for (var i = 0; i < la.Count; i++)
                        CompareValues(la[i], lb[i], where, $"{label}[{i}]", depth + 1);
                    return;
                }
                case IDictionary da:
                {
                    var db = (IDictionary)b;
                    if (!Check(da.Count == db.Count, where, $"{label}.Count", da.Count, db.Count))
                        return;
                    // With equal counts, finding each expected key in the other dictionary also
                    // proves that it has no extra keys.
                    foreach (DictionaryEntry entry in da)
                    {
                        if (Check(db.Contains(entry.Key), where, $"{label}[{entry.Key}]", "present", "missing"))
                            CompareValues(entry.Value, db[entry.Key], where, $"{label}[{entry.Key}]", depth + 1);
                    }
                    return;
                }
            }
            var type = a.GetType();
            // Exact comparison for integers, booleans and also double; the tolerance covers only
            // float.
            if (type.IsPrimitive || type == typeof(decimal))
            {
                Check(a.Equals(b), where, label, a, b);
                return;
            }
            // Structs and classes marked serialisable themselves are plain data, so two separate
            // instances with equal fields count as equal.
            if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false))
            {
                CompareFields(a, b, where, label, depth + 1);
                return;
            }
            // Shared assets (materials, meshes, sprites) are the same asset or they differ.
            Check(ReferenceEquals(a, b), where, label, Show(a), Show(b));
        }

        /// <summary>
        /// Climbs from the object to the root and reverses the names: a Turret component on Child
        /// gives "Root/Child:Turret". The result is null for an asset, or for an object outside the
        /// tree.
        /// </summary>
        private static string? PlaceIn(EngineObject value, GameObject root)
        {
            var go = value switch
            {
                GameObject g => g,
                Component c => c.GameObject,
                _ => null,
            };
            if (go is null)
                return null;
            var names = new List<string>();
            for (var t = go.Transform; t is not null; t = t.Parent)
            {
                names.Add(t.GameObject.Name);
                // Stopping at the root keeps its own parents out of the path, so the trees may
                // hang in different places.
                if (t.GameObject == root)
                {
                    names.Reverse();
                    var path = string.Join('/', names);
                    return value is Component component ? $"{path}:{component.GetType().Name}" : path;
                }
            }
            return null;
        }

        /// <summary>
        /// Returns the outcome unchanged so that callers can test it and stop; the message is built
        /// only on failure.
        /// </summary>
        private bool Check(bool same, string where, string what, object? a, object? b)
        {
            if (!same)
                Found.Add($"{where}: {what}: {Show(a)} against {Show(b)}");
            return same;
        }

        /// <summary>
        /// Quotes set an empty string or the text "null" apart from a real null.
        /// </summary>
        private static string Show(object? value) => value switch
        {
            null => "null",
            string s => $"\"{s}\"",
            _ => value.ToString() ?? value.GetType().Name,
        };

        /// <summary>
        /// Unpacks the boxed pair so that each type gets its own distance measure.
        /// </summary>
        private static bool NearBoxed(object a, object b) => (a, b) switch
        {
            (Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= Tolerance,
            (Vector3 x, Vector3 y) => Near(x, y),
            (Vector4 x, Vector4 y) => Vector4.Distance(x, y) <= Tolerance,
            (Quaternion x, Quaternion y) => Near(x, y),
            (Color x, Color y) => Vector4.Distance(x.ToVector4(), y.ToVector4()) <= Tolerance,
            _ => a.Equals(b),
        };

        private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= Tolerance;

        // q and -q are the same rotation.
        private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - Tolerance;
    }
}

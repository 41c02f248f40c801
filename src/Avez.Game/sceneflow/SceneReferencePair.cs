/*
 * Holds one key and its object, which SceneManager.PopulateDictionary adds to its dictionary with
 * the category path before the key.
 */
using Avez.Engine;

namespace SceneFlow;

/// <summary>One named scene reference.</summary>
[Serializable]
public sealed class SceneReferencePair
{
    public string m_Key = "";
    public GameObject? m_Value;

    public SceneReferencePair() { }

    public SceneReferencePair(string key, GameObject? value)
    {
        m_Key = key;
        m_Value = value;
    }
}

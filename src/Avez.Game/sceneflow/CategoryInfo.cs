namespace SceneFlow;

/// <summary>A named group of scene references; its name becomes one segment of the keys below it.</summary>
[Serializable]
public sealed class CategoryInfo
{
    public string m_CategoryName = "";

    /// <summary>How the scene editor shows the category; the game never reads it.</summary>
    public bool m_Collapsed;

    public List<CategoryInfo> m_SubCategoies = new();
    public List<SceneReferencePair> m_References = new();

    public CategoryInfo() { }

    public CategoryInfo(string name) => m_CategoryName = name;
}

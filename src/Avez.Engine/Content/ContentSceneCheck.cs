namespace Avez.Engine.Content;

/// <summary>
/// A check over a whole scene file once its objects are built, for rules no single component can see (two
/// waypoints of one name). Report through <paramref name="problems"/>; never throw for bad content.
/// </summary>
/// <param name="roots">The scene's root objects, template copies included.</param>
public delegate void ContentSceneCheck(IReadOnlyList<GameObject> roots, IContentSceneProblems problems);

namespace Avez.Engine.Content;

/// <summary>A content type that builds its run-time caches after its fields have been bound and validated.</summary>
public interface IContentLoaded
{
    void OnContentLoaded();
}

namespace Avez.Engine.Rendering;

/// <summary>
/// Something the cameras draw: a mesh, a sprite, a line. <see cref="Material"/> is the material drawn (shared with
/// every renderer that uses it); <see cref="MaterialInstance"/> gives this renderer its own copy on first use, so
/// changing it touches no other object. A property block overrides material values for this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The material drawn. Shared: changing it changes every renderer that uses it.</summary>
    public Material? Material;

    /// <summary>Draw order among transparent renderers at the same distance; higher draws later.</summary>
    public int SortingOrder;

    [NonSerialized]
    private Material? _instance;

    [NonSerialized]
    private ShaderProperties? _block;

    /// <summary>This renderer's own copy of its material, made on first use (a new plain material when it has none).</summary>
    public Material MaterialInstance
    {
        get
        {
            if (_instance is null || !ReferenceEquals(Material, _instance))
            {
                _instance = Material?.Clone() ?? new Material(GameObject.Name);
                Material = _instance;
            }
            return _instance;
        }
    }

    /// <summary>The values this renderer draws with on top of its material's, or null when it has none.</summary>
    public ShaderProperties? PropertyOverrides => _block is { IsEmpty: false } ? _block : null;

    /// <summary>Copies the block's values as this renderer's overrides; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.Values.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        _block ??= new ShaderProperties();
        _block.Clear();
        _block.CopyFrom(block.Values);
    }

    /// <summary>Fills the block with this renderer's current overrides (it is cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.Clear();
        if (_block is not null)
            block.Values.CopyFrom(_block);
    }

    public bool HasPropertyBlock => PropertyOverrides is not null;
}

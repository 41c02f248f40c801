namespace Avez.Engine.Animation;

// Animator: layers.
public sealed partial class Animator
{
    /// <summary>The base layer and the controller's layers above it; 0 without a controller.</summary>
    public int LayerCount => EnsureCompiled() ? _layers.Length : 0;

    /// <summary>The index of the layer named <paramref name="layerName"/> (the base layer is "Base Layer"), or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsureCompiled())
            return -1;
        for (var i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Name == layerName)
                return i;
        }
        return -1;
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Name ?? "";

    /// <summary>A layer's weight, 0 to 1; the base layer always plays at 1.</summary>
    public float GetLayerWeight(int layerIndex) => layerIndex == 0 ? 1f : Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>
    /// How much of a layer's pose is laid over the layers below it: 0 leaves them alone, 1 replaces them on the
    /// children the layer animates. Clamped to 0 to 1. The base layer always plays at 1. A silent layer still runs
    /// its state machine, so it is at the right place when it is faded back in.
    /// </summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Layer(layerIndex) is not { } layer || layerIndex == 0)
            return;
        if (!float.IsFinite(weight))
        {
            Log.Warning($"Animator on '{SafeName}': a layer's weight must be a number, not {weight}.", this);
            return;
        }
        layer.Weight = Mathf.Clamp01(weight);
    }

    /// <summary>Where layer <paramref name="layerIndex"/> is.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex) => Layer(layerIndex)?.Current?.Info ?? default;

    /// <summary>Whether a cross-fade runs on layer <paramref name="layerIndex"/>.</summary>
    public bool IsInTransitionOnLayer(int layerIndex) => Layer(layerIndex)?.Previous is not null;

    private RuntimeLayer? Layer(int index)
    {
        if (!EnsureCompiled())
            return null;
        if ((uint)index < (uint)_layers.Length)
            return _layers[index];
        if (_warned.Add(HashCode.Combine("layer", index)))
            Log.Warning($"Animator on '{SafeName}': there is no layer {index} (it has {_layers.Length}).", this);
        return null;
    }
}

using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// Something drawn by the world cameras. Enabled renderers on active objects are drawn every frame,
/// sorted by sorting layer, then sorting order (members of a <see cref="SortingGroup"/> sort as the group,
/// then among themselves), then depth (larger z is farther and drawn first), then creation order.
/// </summary>
public abstract class Renderer : Component
{
    [Authored] private int _sortingLayer = SortingLayers.Default;
    [Authored] private int _sortingOrder;
    [Authored] private Material? _material;

    // Whether _material is this renderer's own copy (a clone starts sharing its source's material).
    private bool _ownsMaterial;

    internal SortNode[] _chain = new SortNode[4];
    internal int _chainLength;
    internal int _registryIndex = -1;

    /// <summary>Sorting layer id (see <see cref="SortingLayers"/>); lower draws first.</summary>
    public int SortingLayerId
    {
        get => _sortingLayer;
        set => _sortingLayer = value;
    }

    /// <summary>Sorting layer by name (one of <see cref="SortingLayers.Names"/>).</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(_sortingLayer);
        set => _sortingLayer = SortingLayers.IdOf(value);
    }

    /// <summary>Order within the layer; lower draws first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The material as assigned, possibly shared with other renderers (copies of a template share it).</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read gives the renderer a new material copied from its
    /// current one (or a fresh default), so changes touch this renderer only. Setting it makes the given
    /// material this renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _material is null)
            {
                _material = _material is null ? new Material() : new Material(_material);
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>The material to draw with, without making a copy.</summary>
    protected Material? DrawMaterial => _material;

    /// <summary>Whether there is anything to draw this frame.</summary>
    internal abstract bool HasContent { get; }

    /// <summary>Issues this renderer's draws inside an open camera pass.</summary>
    internal abstract void Draw(IRenderBackend backend);

    protected internal sealed override void OnEnabled() => Engine.Render.Register(this);

    protected internal sealed override void OnDisabled() => Engine.Render.Unregister(this);

    // Dissolve and outline read from the material, as the back end expects them.
    private protected QuadDraw ApplyMaterial(QuadDraw quad)
    {
        var m = _material;
        if (m is null)
            return quad;
        var canDissolve = m.TryGetFloat(Material.DissolveAmount, out var d);
        var dissolve = canDissolve ? Math.Clamp(d, 0f, 1f) : 1f;
        var outline = m.TryGetColor(Material.OutlineColor, out var o) ? o : Color.Clear;
        return quad with { Color = quad.Color * m.MainColor, Dissolve = dissolve, OutlineColor = outline, CanDissolve = canDissolve };
    }
}

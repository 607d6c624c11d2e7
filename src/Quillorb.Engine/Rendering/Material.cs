namespace Quillorb.Engine.Rendering;

/// <summary>
/// Named float and colour properties plus a main texture, read when a renderer draws. The engine
/// interprets "_Color" (main colour, multiplied with the renderer's colour), "_MainTex" (texture
/// override), <see cref="DissolveAmount"/> (1 whole → 0 gone) and <see cref="OutlineColor"/>.
/// A property exists once it is set (or declared on creation); <see cref="HasProperty"/> tells.
/// </summary>
public sealed class Material
{
    /// <summary>Float property driving the noise dissolve.</summary>
    public const string DissolveAmount = "_Dissolve_Amount";

    /// <summary>Colour property of the silhouette drawn around the shape.</summary>
    public const string OutlineColor = "_OutlineColor";

    /// <summary>Main colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Main texture property name (for <see cref="HasProperty"/>).</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private Texture? _mainTexture;
    private bool _hasMainTexture;

    /// <summary>A material with a white main colour.</summary>
    public Material(string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy of <paramref name="source"/>: same properties, independent from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        CopyFrom(source);
    }

    /// <summary>Takes every property of <paramref name="source"/>, dropping its own: a kept copy made like a new one.</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _floats.Clear();
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        _colors.Clear();
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        _mainTexture = source._mainTexture;
        _hasMainTexture = source._hasMainTexture;
    }

    /// <summary>A material for dissolving sprites: "_Dissolve_Amount" declared at 1.</summary>
    public static Material CreateDissolve(string name = "Dissolve") => new Material(name).WithFloat(DissolveAmount, 1f);

    public string Name { get; set; }

    /// <summary>"_Color".</summary>
    public Color MainColor
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>"_MainTex": replaces the sprite's texture when set (the whole texture is drawn).</summary>
    public Texture? MainTexture
    {
        get => _mainTexture;
        set
        {
            _mainTexture = value;
            _hasMainTexture = true;
        }
    }

    /// <summary>True when the property was declared or set (either kind, or the main texture).</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || (_hasMainTexture && name == MainTextureProperty);

    /// <summary>The float, or 0 when absent.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    /// <summary>The colour, or clear when absent.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
    }

    /// <summary>Sets a float and returns this material (for building templates).</summary>
    public Material WithFloat(string name, float value)
    {
        SetFloat(name, value);
        return this;
    }

    /// <summary>Sets a colour and returns this material.</summary>
    public Material WithColor(string name, Color value)
    {
        SetColor(name, value);
        return this;
    }

    public override string ToString() => $"Material {Name}";
}

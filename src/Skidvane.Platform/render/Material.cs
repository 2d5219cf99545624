namespace Skidvane.Platform;

/// <summary>
/// How a surface looks under the world's one lit shader: a base colour, a glow, and a few switches. Materials are
/// shared between renderers; every change bumps <see cref="Version"/> so that merged static geometry is rebuilt.
/// </summary>
public sealed class Material
{
    private Rgba _color = Rgba.White;
    private float _emissive;
    private bool _unlit;
    private bool _transparent;
    private bool _windowGrid;
    private bool _doubleSided;
    private Dictionary<string, System.Numerics.Vector2>? _textureOffsets;

    public Material() { }

    public Material(Rgba color) => _color = color;

    /// <summary>A lit, opaque surface.</summary>
    public static Material Lit(Rgba color) => new(color);

    /// <summary>A facade: lit, with a grid of windows a darker tone of its colour.</summary>
    public static Material Facade(Rgba color) => new(color) { WindowGrid = true };

    /// <summary>A glowing surface such as a lit brake light or a neon plane; translucent when alpha is below 1.</summary>
    public static Material Glow(Rgba color) => new(color) { Unlit = true, Transparent = color.A < 1f, DoubleSided = true };

    public string Name { get; set; } = "Material";

    /// <summary>Base colour; its alpha is used when <see cref="Transparent"/> is set.</summary>
    public Rgba Color { get => _color; set => Set(ref _color, value); }

    /// <summary>0 is fully lit by the sun, 1 shows the colour at full strength whatever the light.</summary>
    public float Emissive { get => _emissive; set => Set(ref _emissive, Mathf.Clamp01(value)); }

    /// <summary>Ignores light and fog darkening entirely (markers, glows).</summary>
    public bool Unlit { get => _unlit; set => Set(ref _unlit, value); }

    /// <summary>Blended with what is behind, drawn after opaque surfaces, farthest first.</summary>
    public bool Transparent { get => _transparent; set => Set(ref _transparent, value); }

    /// <summary>Draws the procedural window grid on upright faces that carry surface coordinates (boxes).</summary>
    public bool WindowGrid { get => _windowGrid; set => Set(ref _windowGrid, value); }

    /// <summary>Visible from both sides (planes, gates).</summary>
    public bool DoubleSided { get => _doubleSided; set => Set(ref _doubleSided, value); }

    public int Version { get; private set; }

    /// <summary>True when the surface can be merged into the static city geometry: opaque, lit, without glow.</summary>
    public bool IsBatchable => !_transparent && !_unlit && _emissive <= 0f && !_doubleSided;

    /// <summary>
    /// Offset of a named texture's coordinates, for surfaces whose pattern scrolls. Scrolling leaves the geometry
    /// as it is, so it does not bump <see cref="Version"/>.
    /// </summary>
    public void SetTextureOffset(string name, System.Numerics.Vector2 offset) => (_textureOffsets ??= new())[name] = offset;

    public System.Numerics.Vector2 GetTextureOffset(string name) =>
        _textureOffsets is not null && _textureOffsets.TryGetValue(name, out var offset) ? offset : System.Numerics.Vector2.Zero;

    public Material Clone() => new()
    {
        Name = Name,
        _color = _color,
        _emissive = _emissive,
        _unlit = _unlit,
        _transparent = _transparent,
        _windowGrid = _windowGrid,
        _doubleSided = _doubleSided,
    };

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}

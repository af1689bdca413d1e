namespace Engine;

/// <summary>
/// How a surface looks: a tint colour, an optional texture (image resource path), opacity, and two cheap lighting
/// terms. A transparent material is drawn after the opaque ones, back to front. Materials are shared between
/// renderers; <see cref="Clone"/> makes a private copy (what <see cref="MeshRenderer.material"/> does on first use).
/// </summary>
public sealed class Material : IAlphaTarget
{
    private Color _color = Color.white;

    public string name { get; set; }

    /// <summary>Tint colour; its alpha is the material's opacity.</summary>
    public Color color
    {
        get => _color;
        set { _color = value; version++; }
    }

    /// <summary>Image resource path ("Sprites/Coin_Red"), or null for plain colour.</summary>
    public string? texture { get; set { field = value; version++; } }

    /// <summary>Drawn in the transparent queue with blending. A material whose alpha is below 1 is treated as transparent too.</summary>
    public bool transparent { get; set { field = value; version++; } }

    /// <summary>Light the surface gives off itself (added after lighting).</summary>
    public Color emission { get; set { field = value; version++; } } = Color.black;

    /// <summary>0 = matte, 1 = shiny: strength of the specular highlight.</summary>
    public float gloss { get; set { field = Mathf.Clamp01(value); version++; } }

    /// <summary>Ignores the light (interface-like colours in the 3D scene).</summary>
    public bool unlit { get; set { field = value; version++; } }

    /// <summary>Bumped on every change, so the backend can cache what it derives from the material.</summary>
    public int version { get; private set; }

    public float alpha
    {
        get => _color.a;
        set => color = _color with { a = value };
    }

    float IAlphaTarget.Alpha { get => alpha; set => alpha = value; }

    public bool isTransparent => transparent || _color.a < 1f;

    public Material(string name = "Material") { this.name = name; }

    public Material(string name, Color color, string? texture = null) : this(name)
    {
        _color = color;
        this.texture = texture;
    }

    public Material Clone() => new(name + " (Instance)")
    {
        _color = _color,
        texture = texture,
        transparent = transparent,
        emission = emission,
        gloss = gloss,
        unlit = unlit,
    };

    public override string ToString() => $"Material({name})";
}

using System.Numerics;

namespace Engine;

/// <summary>Draws a mesh with a material at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _material;
    private bool _ownsMaterial;

    public Mesh? mesh { get; set; }

    /// <summary>The material as shared with other renderers; changing it changes all of them.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes stay local.</summary>
    public Material? material
    {
        get
        {
            if (_material != null && !_ownsMaterial)
            {
                _material = _material.Clone();
                _ownsMaterial = true;
            }
            return _material;
        }
        set { _material = value; _ownsMaterial = value != null; }
    }

    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    public override bool isTransparent => _material?.isTransparent ?? false;
    public override bool hasContent => mesh != null && _material != null;
    public override Vector3 worldCenter => mesh == null ? transform.position : transform.TransformPoint(mesh.bounds.center);

    /// <summary>World bounds of the mesh (the box around its transformed local bounds).</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, transform.position);
            var b = mesh.bounds;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                corners[i] = transform.TransformPoint(new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z));
            return Bounds.Of(corners);
        }
    }
}

/// <summary>A flat image in the 3D scene (image resource path), always in the transparent queue.</summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    public string? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    /// <summary>Size in world units (before the transform's scale).</summary>
    public Vector2 size { get; set; } = Vector2.One;
    /// <summary>The point of the sprite at the transform's position, (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Turns to face the camera instead of lying in the transform's xy plane.</summary>
    public bool billboard { get; set; }

    public float Alpha { get => color.a; set => color = color with { a = value }; }

    public override bool isTransparent => true;
    public override bool hasContent => sprite != null || color.a > 0f;
}

/// <summary>A text label in the 3D scene.</summary>
public sealed class TextMesh : Renderer, IAlphaTarget
{
    private string _text = "";
    private RichText? _parsed;

    public string text
    {
        get => _text;
        set { if (_text != value) { _text = value ?? ""; _parsed = null; } }
    }

    public string? font { get; set; }
    /// <summary>Height of one line in world units (before the transform's scale).</summary>
    public float characterSize { get; set; } = 1f;
    public Color color { get; set; } = Color.white;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool richText { get; set; } = true;
    public bool billboard { get; set; }
    public float lineSpacing { get; set; } = 1f;

    /// <summary>The text split into coloured runs (one plain run when rich text is off).</summary>
    public RichText runs => _parsed ??= richText ? RichText.Parse(_text) : RichText.Plain(_text);

    public float Alpha { get => color.a; set => color = color with { a = value }; }

    public override bool isTransparent => true;
    public override bool hasContent => _text.Length > 0;
}

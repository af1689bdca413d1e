namespace Engine;

public enum LightType { Directional }

/// <summary>A directional light: it shines along its transform's forward (+z) axis.</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public bool shadows { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Of(gameObject.Scene.Runtime).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.Scene.Runtime).Remove(this);
}

/// <summary>Scene-wide lighting of one runtime: the ambient colour and the sun (a directional light).</summary>
public sealed class RenderSettings
{
    private Light? _sun;

    public Color ambientLight { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>Shade of the fallback light used when the scene has no enabled directional light.</summary>
    public Color defaultLightColor { get; set; } = Color.white;

    /// <summary>The light the backend uses: the one set here if it is enabled, else the first enabled directional light.</summary>
    public Light? sun
    {
        get => _sun is { isActiveAndEnabled: true } ? _sun : RenderRegistry.Of(Runtime).Sun;
        set => _sun = value;
    }

    private Runtime Runtime { get; }

    private RenderSettings(Runtime runtime) { Runtime = runtime; }

    public static RenderSettings Of(Runtime runtime) => runtime.Service(static r => new RenderSettings(r));
    public static RenderSettings Current => Of(Runtime.Current);
}

namespace Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    private string? _name = "";
    private Func<string>? _describe;

    public string name
    {
        get => _name ??= _describe?.Invoke() ?? "";
        set
        {
            _name = value;
            _describe = null;
        }
    }

    /// <summary>Names the object the first time its name is read, from <paramref name="describe"/> (which must
    /// describe it as it is now): an object renamed often but seldom asked pays for no strings.</summary>
    public void NameWhenAsked(Func<string> describe)
    {
        _name = null;
        _describe = describe;
    }

    /// <summary>True while the name given to <see cref="NameWhenAsked"/> has not been made yet (nor another set).</summary>
    public bool IsNameUnmade => _name == null && _describe != null;

    /// <summary>True once Destroy has taken effect; a destroyed object must not be used again.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>Set while its OnDisable and OnDestroy run on the way to being destroyed.</summary>
    internal bool Destroying { get; set; }

    public override string ToString() => $"{GetType().Name}({name})";

    /// <summary>True when the reference is null or the object was destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;
}

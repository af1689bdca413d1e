namespace Engine.RaylibBackend.Hosting;

/// <summary>The letterboxed view of the current frame, shared by the host, the input and the renderers.</summary>
public sealed class ViewState
{
    public Letterbox View { get; internal set; } = Letterbox.Fit(540, 960);
    /// <summary>Colour behind the scene inside the view (the bars outside are black).</summary>
    public Engine.RaylibBackend.Rendering.Rgba Background { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);
}

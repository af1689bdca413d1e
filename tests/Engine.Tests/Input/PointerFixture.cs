using System.Numerics;

namespace Engine.Tests.Input;

/// <summary>Writes every pointer handler call into a shared log as "what object".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = new();
    public readonly List<PointerEventData> Seen = new();
    public int LastClickCount;

    private void Add(string what, PointerEventData d)
    {
        Log.Add($"{what} {gameObject.name}");
        Seen.Add(d);
    }

    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) { LastClickCount = d.clickCount; Add("click", d); }
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add($"drag{d.delta.X},{d.delta.Y}", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
}

/// <summary>Takes clicks only.</summary>
internal sealed class ClickOnly : Component, IPointerClickHandler
{
    public List<string> Log = new();
    public void OnPointerClick(PointerEventData d) => Log.Add($"click {gameObject.name}");
}

/// <summary>Takes drags only.</summary>
internal sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = new();
    public void OnBeginDrag(PointerEventData d) => Log.Add($"begin {gameObject.name}");
    public void OnDrag(PointerEventData d) => Log.Add($"drag {gameObject.name}");
    public void OnEndDrag(PointerEventData d) => Log.Add($"end {gameObject.name}");
}

/// <summary>Feeds pointer input and runs a frame after each event, as a player's separate gestures would arrive.</summary>
internal static class Pointer
{
    public const float Frame = 1 / 60f;

    public static void Down(Runtime rt, Vector2 at) { InputFeed.PointerDown(at); rt.Step(Frame); }
    public static void Move(Runtime rt, Vector2 to) { InputFeed.PointerMove(to); rt.Step(Frame); }
    public static void Up(Runtime rt, Vector2 at) { InputFeed.PointerUp(at); rt.Step(Frame); }

    public static void Tap(Runtime rt, Vector2 at) { Down(rt, at); Up(rt, at); }

    /// <summary>The object a press at <paramref name="at"/> lands on (its down handler's object), by pressing there.</summary>
    public static string? PressedName(Runtime rt, Vector2 at)
    {
        Down(rt, at);
        var name = EventSystem.Of(rt).Raycast(at).gameObject?.name;
        Up(rt, at);
        return name;
    }
}

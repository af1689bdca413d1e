namespace Engine.Tests.Core;

/// <summary>
/// A frame calls Update on the enabled components of active objects in the order they were added, whatever was
/// switched off and on since, and judges each when its turn comes: one switched on by an earlier one's Update runs
/// in the same frame when it comes later, one switched off before its turn is skipped.
/// </summary>
public class UpdateOrderTests
{
    private sealed class Logger : Component
    {
        public List<string> Log = null!;
        public Action? OnUpdate;
        protected internal override void Update()
        {
            Log.Add(gameObject.name);
            OnUpdate?.Invoke();
        }
        protected internal override void LateUpdate() => Log.Add("late " + gameObject.name);
    }

    private static (Runtime rt, List<string> log, Logger[] parts) Three()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var parts = new[] { "a", "b", "c" }.Select(n => new GameObject(n).AddComponent<Logger>()).ToArray();
        foreach (var p in parts) p.Log = log;
        rt.Step(0.016f);
        log.Clear();
        return (rt, log, parts);
    }

    [Fact]
    public void Switching_a_component_off_and_on_keeps_its_place_in_the_frame()
    {
        var (rt, log, parts) = Three();
        parts[0].enabled = false;
        parts[1].gameObject.SetActive(false);
        rt.Step(0.016f);
        parts[1].gameObject.SetActive(true);
        parts[0].enabled = true;
        rt.Step(0.016f);
        Assert.Equal(new[] { "c", "late c", "a", "b", "c", "late a", "late b", "late c" }, log);
    }

    [Theory]
    [InlineData(0, 2, false, new[] { "a", "b" })]      // a switches c off before its turn: c is skipped
    [InlineData(2, 0, false, new[] { "a", "b", "c" })] // c switches a off after its turn: a ran
    [InlineData(0, 1, true, new[] { "a", "b", "c" })]  // b, off, is switched on by a before its turn: it runs
    [InlineData(2, 1, true, new[] { "a", "c" })]        // b, off, is switched on by c after its turn: next frame
    public void A_component_is_judged_when_its_turn_in_the_frame_comes(int actor, int target, bool switchOn, string[] expected)
    {
        var (rt, log, parts) = Three();
        if (switchOn) parts[target].gameObject.SetActive(false);
        parts[actor].OnUpdate = () => parts[target].gameObject.SetActive(switchOn);
        rt.Step(0.016f);
        var updates = log.Where(l => !l.StartsWith("late", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected, updates);
    }
}

/*
 * Takes a Leaver component out of play in five ways, through its object, its parent or itself,
 * while its OnDisable and OnDestroy try to start routines. Those routines must come back already
 * done, log nothing, cause a warning that names the object and leave none running in the
 * scheduler. A second test checks that another object's routine carries on meanwhile.
 */
using System.Collections;

namespace Engine.Tests.Routines;

/// <summary>Routines started from the callbacks of an object on its way out never run, not even up to their first
/// yield: a fade-out started in OnDisable must not half happen.</summary>
public class RoutineStartTests
{
    private sealed class Leaver : Component
    {
        public readonly List<string> Log = new();
        public Routine? FromDisable, FromDestroy;

        private IEnumerator Note(string what)
        {
            // This stands before the first yield, so a routine that ran even for a moment would
            // leave an entry.
            Log.Add(what);
            yield return null;
            Log.Add(what + " resumed");
        }

        protected internal override void OnDisable() => FromDisable = StartCoroutine(Note("from disable"));
        protected internal override void OnDestroy() => FromDestroy = StartCoroutine(Note("from destroy"));
    }

    public static TheoryData<string> Exits => new() { "destroy object", "destroy parent", "destroy component", "deactivate", "deactivate parent" };

    [Theory, MemberData(nameof(Exits))]
    public void A_routine_started_while_leaving_runs_nothing(string how)
    {
        var rt = new Runtime();
        using var capture = new LogCapture();
        var parent = new GameObject("parent");
        var leaver = new GameObject("leaver", parent.transform).AddComponent<Leaver>();
        rt.Step(1 / 60f);

        switch (how)
        {
            case "destroy object": GameObject.Destroy(leaver.gameObject); break;
            case "destroy parent": GameObject.Destroy(parent); break;
            case "destroy component": GameObject.Destroy(leaver); break;
            case "deactivate": leaver.gameObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        rt.Step(1 / 60f);
        // The second frame gives a wrongly started routine time to resume as well.
        rt.Step(1 / 60f);

        Assert.Empty(leaver.Log);
        Assert.True(leaver.FromDisable!.IsDone);
        // A deactivated object is not destroyed, so FromDestroy may still be null here, and null
        // counts as passing.
        Assert.True(leaver.FromDestroy?.IsDone ?? true);
        Assert.Contains(capture.Of(LogLevel.Warning), l => l.Contains("'leaver'"));
        Assert.Equal(0, RoutineScheduler.Of(rt).RunningCount);
    }

    [Fact]
    public void Another_object_can_still_start_routines_when_one_leaves()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var stayer = new GameObject("stayer").AddComponent<Leaver>();
        var leaver = new GameObject("leaver").AddComponent<Leaver>();
        IEnumerator Farewell() { log.Add("said"); yield return null; log.Add("done"); }
        // Logs "said" before the other object is destroyed; the single step afterwards must still
        // bring "done".
        stayer.StartCoroutine(Farewell());
        GameObject.Destroy(leaver.gameObject);
        rt.Step(1 / 60f);
        Assert.Equal(["said", "done"], log);
    }
}

using System.Collections;

namespace Engine;

/// <summary>The application-wide owner of routines that belong to no object: they live until they end or are stopped,
/// across scene loads.</summary>
public static class TaskRunner
{
    public static Routine Run(IEnumerator routine) => RoutineScheduler.Of(Runtime.Current).Start(routine, owner: null);

    public static void Stop(Routine? routine) => routine?.Stop();
}

using System.Collections;

namespace Orvane.GameOps;

/// <summary>Waits measured in seconds of the scaled game clock, frame by frame.</summary>
public static class ServiceWait
{
    public static IEnumerator Seconds(IServiceClock clock, float seconds)
    {
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += clock.DeltaTime;
        }
    }

    public static IEnumerator Until(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    public static IEnumerator While(Func<bool> condition)
    {
        while (condition()) yield return null;
    }
}

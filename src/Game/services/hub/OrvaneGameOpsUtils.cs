namespace Orvane.GameOps;

/// <summary>Shortcuts to the hub's platform services.</summary>
public static class OrvaneGameOpsUtils
{
    public static void InitAnalyticsService(Action callback) => Hub.InitAnalyticsService(callback);

    /// <summary>The service user id for the analytics service and the crash reporter.</summary>
    public static void SetServiceUserId(string userId) => Hub.SetServiceUserId(userId);

    public static void RunOnMainThread(Action action) => Hub.RunOnMainThread(action);

    public static int DefaultBannerHeight(bool isIPad) => BannerGeometry.DefaultBannerHeight(NativeHelper.Device);

    private static OrvaneApp Hub => OrvaneApp.Instance ?? throw new InvalidOperationException("The services hub OrvaneApp has not been created.");
}

/// <summary>Performance traces of the analytics service; this program records none.</summary>
public static class PerformanceMonitor
{
    public static void StartPMTrace(string name) { }
    public static void StopPMTrace(string name) { }
    public static void SetPMTraceAttribute(string name, string attribute, string value) { }
    public static void IncrementPMTraceMetric(string name, string metric, long value) { }
}

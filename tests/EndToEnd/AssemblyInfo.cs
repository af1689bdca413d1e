// Window tests start real processes on a virtual display; one at a time keeps them quick and independent.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// They run under X11 (xvfb-run, xdotool) and change folder modes the Unix way.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

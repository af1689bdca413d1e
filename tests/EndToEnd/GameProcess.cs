using System.Diagnostics;
using System.Text.Json;

namespace EndToEnd;

/// <summary>Starts the real executable in a window: on the current display when there is one, else under a virtual
/// X server (xvfb-run). <see cref="WhyNot"/> says why neither is possible, so window tests can skip.</summary>
internal static class GameProcess
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Dromlet.slnx"))) return d.FullName;
            throw new InvalidOperationException($"no Dromlet.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>The built executable, in the same configuration as the tests.</summary>
    public static string Executable
    {
        get
        {
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<config>/net10.0/
            return Path.Combine(RepoRoot, "src", "Game.Desktop", "bin", config, "net10.0", "Dromlet.dll");
        }
    }

    private static bool HasDisplay => Engine.RaylibBackend.Hosting.DisplayCheck.Problem() == null
                                      && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    public static string? WhyNot =>
        !File.Exists(Executable) ? $"the executable {Executable} is not built"
        : HasDisplay || XvfbRun != null ? null
        : "no X display and no xvfb-run on this machine";

    public sealed record Result(int ExitCode, string Output, JsonElement? State);

    /// <summary>Runs the game with <paramref name="args"/> plus a state dump; waits at most 150 s.</summary>
    public static Result Run(string dataDir, string script, params string[] args)
    {
        var scriptFile = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + "-" + Guid.NewGuid().ToString("N")[..6] + ".script");
        File.WriteAllText(scriptFile, script);
        var stateFile = Path.ChangeExtension(scriptFile, ".state.json");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var gameArgs = new List<string> { Executable, "--data-dir", dataDir, "--script", scriptFile, "--state", stateFile, "--frames", "9000" };
        gameArgs.AddRange(args);
        if (HasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(150_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within 150 s: {stdout.Result}{stderr.Result}");
        }
        JsonElement? state = File.Exists(stateFile) ? JsonDocument.Parse(File.ReadAllText(stateFile)).RootElement.Clone() : null;
        return new Result(p.ExitCode, stdout.Result + stderr.Result, state);
    }
}

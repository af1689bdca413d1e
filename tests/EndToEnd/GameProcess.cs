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

    public sealed record Result(int ExitCode, string Output, JsonElement? State)
    {
        /// <summary>The game's part of the state dump of a run that ended well.</summary>
        public JsonElement Game()
        {
            Assert.True(ExitCode == 0, $"exit code {ExitCode}:\n{Output}");
            Assert.True(State.HasValue, $"no state dump:\n{Output}");
            return State!.Value.GetProperty("game");
        }
    }

    /// <summary>Why a data folder cannot be made read-only for the game here, or null. Root writes through file
    /// modes, so the folder is bound read-only in a mount namespace of the game's own (unshare); without that, file
    /// modes serve for a user who is not root.</summary>
    public static string? WhyNoReadOnlyFolder =>
        CanUnshare ? null
        : Environment.UserName != "root" ? null
        : "running as root without unshare: file modes do not stop root's writes";

    private static bool CanUnshare => _canUnshare ??= Probe("unshare", "-rm", "sh", "-c",
        "d=$(mktemp -d) && mount --bind -o ro \"$d\" \"$d\" && ! touch \"$d/x\" 2>/dev/null; r=$?; umount \"$d\"; rmdir \"$d\"; exit $r");
    private static bool? _canUnshare;

    private static bool Probe(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>As <see cref="Run(string, string, string[])"/>, with <paramref name="dataDir"/> read-only for the game (see <see cref="WhyNoReadOnlyFolder"/>).</summary>
    public static Result RunReadOnly(string dataDir, string script, params string[] args)
    {
        if (CanUnshare) return Run(dataDir, script, ["unshare", "-rm", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", dataDir], args);
        var modes = File.GetUnixFileMode(dataDir);
        File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try { return Run(dataDir, script, [], args); }
        finally { File.SetUnixFileMode(dataDir, modes); }
    }

    /// <summary>Runs the game with <paramref name="args"/> plus a state dump; waits at most 150 s.</summary>
    public static Result Run(string dataDir, string script, params string[] args) => Run(dataDir, script, [], args);

    /// <summary>As <see cref="Run(string, string, string[])"/>, with another build of the game (a copy whose assets a test changed).</summary>
    public static Result RunBuild(string executable, string dataDir, string script, params string[] args) => Run(dataDir, script, [], args, executable);

    private static Result Run(string dataDir, string script, string[] wrapper, string[] args, string? executable = null)
    {
        var scriptFile = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + "-" + Guid.NewGuid().ToString("N")[..6] + ".script");
        File.WriteAllText(scriptFile, script);
        var stateFile = Path.ChangeExtension(scriptFile, ".state.json");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var gameArgs = new List<string> { executable ?? Executable, "--data-dir", dataDir, "--script", scriptFile, "--state", stateFile, "--frames", "9000" };
        gameArgs.AddRange(args);
        var command = new List<string>();
        if (!HasDisplay) command.AddRange([XvfbRun!, "-a", "-s", "-screen 0 1080x1920x24"]);
        command.AddRange(wrapper);
        command.Add("dotnet");
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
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

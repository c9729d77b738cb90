using System.Diagnostics;
using System.Text;

namespace CubeRally.Tests;

/// <summary>Runs the game's executable as a child process, with a deadline, and keeps what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>A headless-friendly run whose settings and saves stay under <paramref name="home"/>, not the developer's own folders.</summary>
    public static Result Run(string home, params string[] args) =>
        Run(new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = home, ["XDG_DATA_HOME"] = home }, TimeSpan.FromSeconds(120), args);

    public static Result Run(IReadOnlyDictionary<string, string?> environment, TimeSpan deadline, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cuberally.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var child = Process.Start(start)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        child.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(deadline))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit(TimeSpan.FromSeconds(10));
            throw new TimeoutException($"the game did not end within {deadline.TotalSeconds} s: {error}");
        }
        child.WaitForExit(); // drains the output readers
        lock (output) lock (error) return new Result(child.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>The dotnet host running these tests, to start other assemblies of the build with.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}

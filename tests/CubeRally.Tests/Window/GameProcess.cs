/*
 * Starts cuberally.dll from the test's own base directory under a dotnet host, with the caller's
 * arguments and environment changes. Run collects both output streams through events while it
 * waits, so a child that prints a lot does not block on a full pipe. It returns the exit code with
 * both texts, or kills the child and throws TimeoutException once the deadline passes.
 */
using System.Diagnostics;
using System.Text;

namespace CubeRally.Tests.Window;

/// <summary>Runs the game's executable as a child process, with a deadline, and keeps what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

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
            // Null takes away a variable the child would otherwise inherit from the test process.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var child = Process.Start(start)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        // The handlers run on other threads than Run, hence the locks; null data marks the end of
        // a stream.
        child.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(deadline))
        {
            // The wait after the kill is bounded too, so a child that will not die cannot hang the
            // tests.
            child.Kill(entireProcessTree: true);
            child.WaitForExit(TimeSpan.FromSeconds(10));
            throw new TimeoutException($"the game did not end within {deadline.TotalSeconds} s: {error}");
        }
        child.WaitForExit(); // drains the output readers
        lock (output) lock (error) return new Result(child.ExitCode, output.ToString(), error.ToString());
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // A path that no longer exists falls through to the next choice, ending with whatever
        // dotnet the PATH gives.
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}

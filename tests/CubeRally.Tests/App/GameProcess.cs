/*
 * Starts cuberally.dll from the tests' own output folder under a dotnet host, waits for it, and
 * returns its exit code with both captured streams. The short Run sets a deadline of 120 seconds
 * and hands over to the long one, which kills the child and throws when the deadline passes.
 */
using System.Diagnostics;

namespace CubeRally.Tests.App;

/// <summary>Runs the real game executable as a child process, with a deadline, and keeps what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(string configHome, params string[] args) => Run(configHome, TimeSpan.FromSeconds(120), args);

    public static Result Run(string configHome, TimeSpan deadline, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cuberally.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        // Keep settings and saves of test runs out of the developer's own folders.
        start.Environment["XDG_CONFIG_HOME"] = configHome;
        start.Environment["XDG_DATA_HOME"] = configHome;

        using var child = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks on its next
        // write, and the wait would then last until the deadline.
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(deadline))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
            throw new TimeoutException($"cuberally {string.Join(' ', args)} ran past {deadline.TotalSeconds} s");
        }
        child.WaitForExit(); // lets the output readers finish
        return new Result(child.ExitCode, output.Result, error.Result);
    }

    private static string DotnetHost()
    {
        // Falls back in order: the path in the variable if that file exists, this process's own
        // executable if it is dotnet, then the bare name, looked up on the search path.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}

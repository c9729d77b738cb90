using System.Diagnostics;
using Xunit;

namespace CubeRally.Tests.Storage;

/// <summary>
/// A 64 KiB file system of its own (a tmpfs mount), to fill up and to make read-only, the way a
/// player's disk fails. Mounting needs root; elsewhere the tests that need it are skipped.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TempFolder parent = new();
    private string? filler;

    public SmallDisk()
    {
        Path = System.IO.Path.Combine(parent.Path, "disk");
        Directory.CreateDirectory(Path);
        if (!Run("mount", "-t", "tmpfs", "-o", "size=64k,mode=0700", "tmpfs", Path))
            throw new InvalidOperationException("tmpfs could not be mounted");
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes every free byte, as another program filling the disk would.</summary>
    public void Fill()
    {
        filler = File("filler");
        // Unbuffered, so the write that finds the disk full is the one that fails, not a later flush.
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free()
    {
        if (filler is not null) System.IO.File.Delete(filler);
        filler = null;
    }

    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Path), "remount read-only failed");

    public void MakeWritable() => Assert.True(Run("mount", "-o", "remount,rw", Path), "remount read-write failed");

    public void Dispose()
    {
        Run("umount", "-l", Path);
        parent.Dispose();
    }

    /// <summary>Why these tests cannot run here, or null.</summary>
    public static string? SkipReason => Reason.Value;

    private static readonly Lazy<string?> Reason = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts are a Linux matter";
        if (Environment.UserName != "root") return "mounting a small disk needs root";
        try
        {
            using var probe = new SmallDisk();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "tmpfs cannot be mounted here";
        }
    });

    private static bool Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit(30_000);
        return process.ExitCode == 0;
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped, with the reason, where one cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.SkipReason is { } why) Skip = why;
    }
}

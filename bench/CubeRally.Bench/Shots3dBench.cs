using Raylib = Raylib_cs.Raylib;

namespace CubeRally.Bench;

/// <summary>
/// The render-floor views as pictures, so a change to the 3D pass can be checked pixel by pixel:
/// `shots-3d DIR` saves, for each view, the game's 3D pass alone, the whole frame and the floor's
/// picture; `shots-3d DIR OTHERDIR` then compares every picture of DIR with the one of the same
/// name in OTHERDIR. The views are deterministic (fixed clock and hour, the autopilot driving).
/// </summary>
public static class Shots3dBench
{
    public static int Run(TextWriter output, string? dir, string? other)
    {
        if (dir is null)
        {
            Console.Error.WriteLine("shots-3d: name a folder to save the pictures in (and a second one to compare them with)");
            return 1;
        }
        if (other is not null) return Compare(output, dir, other);
        Directory.CreateDirectory(dir);
        foreach (var v in FloorView.All)
        {
            using var view = FloorView.Open(v.Scene, v.Track, v.RaceSeconds, v.Hour, out string? error);
            if (view is null)
            {
                output.WriteLine($"{v.Name}: skipped: {error}");
                continue;
            }
            var world = view.Host.World;
            using (var bare = new BareScene(world)) bare.DrawFrame(world.MainCamera!, Path.Combine(dir, $"{v.Key}-bare.png"));
            view.Renderer.DrawsUserInterface = false;
            view.Renderer.Screenshot(Path.Combine(dir, $"{v.Key}-3d.png"));
            view.Renderer.DrawsUserInterface = true;
            view.Renderer.Screenshot(Path.Combine(dir, $"{v.Key}-frame.png"));
            output.WriteLine($"{v.Name}: saved {v.Key}-3d.png, {v.Key}-frame.png, {v.Key}-bare.png");
        }
        return 0;
    }

    /// <summary>Pixels that differ, and by how much (0-255 in the worst channel), picture by picture.</summary>
    private static unsafe int Compare(TextWriter output, string dir, string other)
    {
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        int status = 0;
        foreach (var path in Directory.GetFiles(dir, "*.png").Order())
        {
            string name = Path.GetFileName(path), twin = Path.Combine(other, name);
            if (!File.Exists(twin))
            {
                output.WriteLine($"{name}: not in {other}");
                status = 1;
                continue;
            }
            var a = Raylib.LoadImage(path);
            var b = Raylib.LoadImage(twin);
            Raylib.ImageFormat(ref a, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref b, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            if (a.Width != b.Width || a.Height != b.Height)
            {
                output.WriteLine($"{name}: sizes differ ({a.Width}x{a.Height} against {b.Width}x{b.Height})");
                status = 1;
            }
            else
            {
                byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
                int pixels = a.Width * a.Height, differ = 0, over2 = 0, worst = 0;
                for (int i = 0; i < pixels; i++)
                {
                    int d = 0;
                    for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
                    if (d > 0) differ++;
                    if (d > 2) over2++;
                    worst = Math.Max(worst, d);
                }
                output.WriteLine($"{name}: {differ} pixels differ, {over2} by more than 2, at most {worst} of 255");
            }
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
        return status;
    }
}

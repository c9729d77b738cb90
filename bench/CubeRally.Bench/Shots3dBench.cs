/*
 * Renders fixed game views to PNG files, or compares two folders of such files, depending on how
 * many folders are given. With one folder, each view is opened in turn and gives three pictures:
 * the bare floor, the 3D pass without canvases and the whole frame. With two folders nothing is
 * rendered, so both must have been filled by earlier runs. The comparison pairs pictures by file
 * name, prints one line for each pair and writes an enlarged crop into the second folder where the
 * difference is more than slight.
 */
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
        // Returns before any view is opened, so this path needs no game window.
        if (other is not null) return Compare(output, dir, other);
        Directory.CreateDirectory(dir);
        foreach (var v in FloorView.All)
        {
            using var view = FloorView.Open(v.Scene, v.Track, v.RaceSeconds, v.Hour, out string? error);
            if (view is null)
            {
                output.WriteLine($"{v.Name}: skipped: {error}");
                // A view that can't be opened leaves the exit code at 0; only its line in the
                // output tells that its pictures are absent.
                continue;
            }
            var world = view.Host.World;
            using (var bare = new BareScene(world)) bare.DrawFrame(world.MainCamera!, Path.Combine(dir, $"{v.Key}-bare.png"));
            view.Renderer.DrawsUserInterface = false;
            view.Renderer.Screenshot(Path.Combine(dir, $"{v.Key}-3d.png"));
            // Canvases must be back on here, or the frame picture would repeat the 3D one.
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
            // Crops written by an earlier comparison would otherwise be taken for pictures when
            // that folder is given first.
            if (Path.GetFileName(path).StartsWith("diff-", StringComparison.Ordinal)) continue;
            string name = Path.GetFileName(path), twin = Path.Combine(other, name);
            if (!File.Exists(twin))
            {
                output.WriteLine($"{name}: not in {other}");
                status = 1;
                continue;
            }
            var a = Raylib.LoadImage(path);
            var b = Raylib.LoadImage(twin);
            // Four bytes a pixel in both images, whatever the PNG held, is what the pointer
            // arithmetic below relies on.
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
                // An inverted box, so the first pixel counted sets all four edges; it is read only
                // when over2 is above zero.
                int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
                for (int i = 0; i < pixels; i++)
                {
                    int d = 0;
                    // Alpha is left out. Colours (10, 20, 30) and (12, 17, 30) differ by 2, 3 and
                    // 0, so d is 3 and the pixel enters both counts.
                    for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
                    if (d > 0) differ++;
                    if (d > 2)
                    {
                        over2++;
                        int x = i % a.Width, y = i / a.Width;
                        left = Math.Min(left, x); right = Math.Max(right, x);
                        top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                    }
                    worst = Math.Max(worst, d);
                }
                string where = over2 > 0 ? $", within x {left}-{right}, y {top}-{bottom}" : "";
                if (over2 > 0)
                {
                    // Both pictures around the difference, side by side and four times the size, to look at.
                    int x0 = Math.Max(0, left - 40), y0 = Math.Max(0, top - 40);
                    // About 40 pixels of margin, cut at the picture's edge: left 100 and right 119
                    // in a width of 1280 give x0 60 and w 99, columns 60 to 158.
                    int w = Math.Min(a.Width - x0, right - left + 80), h = Math.Min(a.Height - y0, bottom - top + 80);
                    var crop = new Raylib_cs.Rectangle(x0, y0, w, h);
                    var ca = Raylib.ImageFromImage(a, crop);
                    var cb = Raylib.ImageFromImage(b, crop);
                    // The 4 spare columns stay magenta and separate the two crops.
                    var pair = Raylib.GenImageColor(w * 2 + 4, h, Raylib_cs.Color.Magenta);
                    Raylib.ImageDraw(ref pair, ca, new Raylib_cs.Rectangle(0, 0, w, h), new Raylib_cs.Rectangle(0, 0, w, h), Raylib_cs.Color.White);
                    Raylib.ImageDraw(ref pair, cb, new Raylib_cs.Rectangle(0, 0, w, h), new Raylib_cs.Rectangle(w + 4, 0, w, h), Raylib_cs.Color.White);
                    // Nearest-neighbour scaling keeps each source pixel a flat 4x4 block, with no
                    // blended colours.
                    Raylib.ImageResizeNN(ref pair, pair.Width * 4, pair.Height * 4);
                    string diff = Path.Combine(other, "diff-" + name);
                    Raylib.ExportImage(pair, diff);
                    where += $" (both: {diff})";
                    Raylib.UnloadImage(ca);
                    Raylib.UnloadImage(cb);
                    Raylib.UnloadImage(pair);
                }
                output.WriteLine($"{name}: {differ} pixels differ, {over2} by more than 2, at most {worst} of 255{where}");
            }
            // Image pixels are native memory the garbage collector doesn't free, so both are
            // released for each pair, also when the sizes differ.
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
        // Becomes 1 for a missing twin or unequal sizes; differing pixels are reported in the
        // output only.
        return status;
    }
}

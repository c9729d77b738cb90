/*
 * Times one view's UI pass, splits the cost into its parts, and sets raw raylib draws beside it
 * for scale. Run opens the view and hands it to Measure, which walks the Lines table in rounds:
 * for each entry Apply sets the renderer's switches and the overlay's mode, and MedianRun runs and
 * times the frames. Each entry follows a run with Setup.None, and the difference between the two
 * is what gets stored. BareOverlay does the raw draws and depends on Apply for its state: Mode
 * picks the drawing, and Regions holds the rectangles taken from the renderer whenever Setup.All
 * is applied.
 */
using System.Diagnostics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Window;
using Raylib = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace CubeRally.Bench;

/// <summary>
/// Where the UI pass's time goes, on a bare screen (no sky, no 3D) of one render-floor view: the
/// pass whole, its parts alone (record and plan only; the layer's copy only; the steps drawn
/// directly only), and what a bare program pays to copy the same regions from an uploaded texture,
/// to fill them flat, and for one tiny quad (the fixed cost of a draw). Alternated in rounds, each
/// figure the median of its round's difference to the frame without UI. Needs a display (xvfb-run).
/// Usage: ui-parts [hub|start|racing|night] (default racing).
/// </summary>
public static class UiPartsBench
{
    /// <summary>
    /// Rounds that count. Measure runs two more before them and discards their figures.
    /// </summary>
    private const int Rounds = 30;
    /// <summary>
    /// Frames in one run. A counted round runs 2 x 12 frames for each entry of Lines, so raising
    /// this lengthens the whole bench in proportion.
    /// </summary>
    private const int FramesPerRun = 12;

    public static int Run(TextWriter output, string? only)
    {
        string key = only ?? "racing";
        // False means the key is not known and gives exit code 1. True with a null view means
        // there is no window, which counts as a skip and gives 0, so a machine without a display
        // does not fail.
        if (!RenderFloorBench.TryOpenView(key, out var view))
        {
            Console.Error.WriteLine($"ui-parts: unknown view '{key}'; known: hub, start, racing, night");
            return 1;
        }
        if (view is null)
        {
            output.WriteLine("ui-parts skipped: no window");
            return 0;
        }
        using (view)
        {
            Measure(output, view);
        }
        return 0;
    }

    /// <summary>
    /// All to Direct turn the UI pass on in different ways; the Bare and Full ones turn it off and
    /// let the overlay draw instead. None does neither and is the baseline, which is why it has no
    /// entry in Lines.
    /// </summary>
    private enum Setup { None, All, RecordOnly, LayerOnly, LiveOnly, Direct, BareCopy, BareFill, BareTiny, BareTinyNoFlush, BareTinyTwoTextures, BareTinyPremultiplied, BareFull, FullAlphaBlend, FullNoBlend, FullFill, FullFillOpaque, FullBilinear, FullBlitShader, FullBlitShaderNoBlend, FullTintShader }

    /// <summary>
    /// The entries run in this order and share their index with rounds, cpuRounds and threadMs.
    /// Setup.All has to stay ahead of BareCopy and BareFill, because applying it fills the regions
    /// those two draw.
    /// </summary>
    private static readonly (Setup Setup, string Label)[] Lines =
    {
        (Setup.All, "the pass, cached"),
        (Setup.RecordOnly, "record and plan only"),
        (Setup.LayerOnly, "the layer's copy only"),
        (Setup.LiveOnly, "the direct steps only"),
        (Setup.Direct, "the pass, drawn directly"),
        (Setup.BareCopy, "bare: copy the regions"),
        (Setup.BareFill, "bare: fill the regions flat"),
        (Setup.BareTiny, "bare: one 4 px quad"),
        (Setup.BareTinyNoFlush, "bare: 4 px, no flush before"),
        (Setup.BareTinyTwoTextures, "bare: 4 px, two textures"),
        (Setup.BareTinyPremultiplied, "bare: 4 px, premultiplied"),
        (Setup.BareFull, "full screen: copy, premultiplied"),
        (Setup.FullAlphaBlend, "full screen: copy, alpha blend"),
        (Setup.FullNoBlend, "full screen: copy, no blend"),
        (Setup.FullBilinear, "full screen: copy, bilinear"),
        (Setup.FullFill, "full screen: flat fill, blended"),
        (Setup.FullFillOpaque, "full screen: flat fill, opaque"),
        (Setup.FullBlitShader, "full screen: copy, bare shader"),
        (Setup.FullBlitShaderNoBlend, "full screen: copy, bare shader, no blend"),
        (Setup.FullTintShader, "full screen: copy, texture x colour, alpha blend"),
    };

    private static void Measure(TextWriter output, RenderFloorBench.View view)
    {
        var host = view.Host;
        var raylib = view.Renderer;
        var overlay = new BareOverlay();
        host.World.AddOverlay(overlay);
        // With the scene off, the baseline frame is small and the UI's share is not lost in the
        // noise of the 3D drawing.
        raylib.DrawsScene = false;
        var rounds = new List<double>[Lines.Length];
        var cpuRounds = new List<double>[Lines.Length];
        for (int s = 0; s < Lines.Length; s++) cpuRounds[s] = new List<double>();
        // A running sum for each entry, unlike the two lists: it ends up as a mean, not a median.
        var threadMs = new double[Lines.Length];
        for (int s = 0; s < Lines.Length; s++) rounds[s] = new List<double>();
        var baseline = new List<double>();
        var times = new List<double>(FramesPerRun);
        var watch = new Stopwatch();
        // Rounds -2 and -1 are warm-up. The overlay's texture upload and shader compiles happen on
        // first use, so they fall in these rounds and stay out of the figures.
        for (int round = -2; round < Rounds; round++)
        {
            for (int s = 0; s < Lines.Length; s++)
            {
                // Each setup right after a run without UI, so the difference is taken between neighbours in time.
                Apply(raylib, overlay, Setup.None);
                var c0 = ProcessCpu();
                double none = MedianRun(host, times, watch);
                var c1 = ProcessCpu();
                Apply(raylib, overlay, Lines[s].Setup);
                long t0 = raylib.UserInterface.PrepareTicks + raylib.UserInterface.DrawTicks;
                // Read after Apply, as is t0, so the cost of switching setups is charged to
                // neither run.
                var c2 = ProcessCpu();
                double with = MedianRun(host, times, watch);
                var c3 = ProcessCpu();
                if (round < 0) continue;
                // CPU time of the run with the setup less that of the run without, spread over the
                // 12 frames. It can exceed the wall time when several threads work, and can come
                // out negative when the two runs are nearly equal.
                cpuRounds[s].Add(((c3 - c2) - (c1 - c0)) / FramesPerRun);
                baseline.Add(none);
                rounds[s].Add(with - none);
                // The tick counters keep growing, so the growth since t0 belongs to this run.
                // Dividing by both frames and rounds makes the sum a mean per frame: 720 ms
                // gathered over 12 x 30 = 360 frames prints as 2.000. The None run is not
                // subtracted here.
                threadMs[s] += (raylib.UserInterface.PrepareTicks + raylib.UserInterface.DrawTicks - t0) * 1000.0 / Stopwatch.Frequency / FramesPerRun / Rounds;
            }
        }
        // Leaves the renderer on the full cached pass and the overlay on Nothing, and refreshes
        // the regions that are counted below.
        Apply(raylib, overlay, Setup.All);
        host.World.RemoveOverlay(overlay);
        raylib.DrawsScene = true;
        // Must happen while the view is still open, since it frees a GPU texture. Regions is a
        // plain array and stays readable afterwards.
        overlay.Dispose();

        long area = 0;
        // The cast to long comes before the multiplication, so neither a product nor the sum is
        // held to int range.
        foreach (var r in overlay.Regions) area += (long)r.Width * r.Height;
        output.WriteLine($"ui-parts, {view.Name}: ms a frame on a bare screen over the frame without UI ({Median(baseline):F3} ms): median [quartiles] of {Rounds} rounds; the process's CPU time (all threads, the rasteriser's included); the UI pass's own time on the game thread");
        output.WriteLine($"  regions: {overlay.Regions.Length}, {area} px");
        for (int s = 0; s < Lines.Length; s++)
        {
            var v = rounds[s];
            // Sorting in place breaks the match by round between this list and cpuRounds, so the
            // wall and CPU medians on one line may come from different rounds.
            v.Sort();
            // With 30 rounds the sorted indexes are 15 for the median and 7 and 22 for the
            // quartiles.
            output.WriteLine($"  {Lines[s].Label,-34} {v[v.Count / 2],6:F3} [{v[v.Count / 4]:F3} {v[v.Count * 3 / 4]:F3}]   cpu {Median(cpuRounds[s]),6:F3}   game thread {threadMs[s]:F3}");
        }
        output.WriteLine($"  layer: {raylib.DescribeUserInterfaceLayer()}");
    }

    /// <summary>Milliseconds of CPU the process has used, over all its threads.</summary>
    private static double ProcessCpu()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>
    /// Runs FramesPerRun frames under whatever Apply last set and returns the upper median: of 12
    /// sorted times, index 6, the seventh smallest. One slow frame, such as the first after a
    /// switch, therefore does not move the result much. The list and stopwatch are the caller's,
    /// reused so that a run does not allocate new ones.
    /// </summary>
    private static double MedianRun(GameHost host, List<double> times, Stopwatch watch)
    {
        times.Clear();
        for (int i = 0; i < FramesPerRun; i++)
        {
            watch.Restart();
            host.RunFrame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    private static double Ms(long ticks, long frames) => frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;

    /// <summary>
    /// Sets every switch on each call, so nothing carries over from the setup before. A new Setup
    /// value needs a case here as well as an entry in Lines; without one it falls to the defaults
    /// and draws nothing through the overlay.
    /// </summary>
    private static void Apply(RaylibRenderer raylib, BareOverlay overlay, Setup setup)
    {
        raylib.DrawsUserInterface = setup is Setup.All or Setup.RecordOnly or Setup.LayerOnly or Setup.LiveOnly or Setup.Direct;
        raylib.CachesUserInterface = setup != Setup.Direct;
        // These parts matter while DrawsUserInterface is on. Setups that fall to the default get
        // All, which for Setup.None and the bare ones has no effect because the pass is off.
        raylib.UserInterfaceParts = setup switch
        {
            Setup.RecordOnly => UIPassParts.None,
            Setup.LayerOnly => UIPassParts.Layer,
            Setup.LiveOnly => UIPassParts.Live,
            _ => UIPassParts.All,
        };
        // Taken before this setup's own frames run, so these are the regions the renderer already
        // holds from earlier passes. ToArray makes a snapshot that stays the same for the bare
        // setups that follow.
        if (setup == Setup.All) overlay.Regions = raylib.UserInterface.Regions.ToArray();
        overlay.Mode = setup switch
        {
            Setup.BareCopy => BareOverlay.Drawing.Copy,
            Setup.BareFill => BareOverlay.Drawing.Fill,
            Setup.BareTiny => BareOverlay.Drawing.Tiny,
            Setup.BareTinyNoFlush => BareOverlay.Drawing.TinyNoFlush,
            Setup.BareTinyTwoTextures => BareOverlay.Drawing.TinyTwoTextures,
            Setup.BareTinyPremultiplied => BareOverlay.Drawing.TinyPremultiplied,
            Setup.BareFull => BareOverlay.Drawing.Full,
            Setup.FullAlphaBlend => BareOverlay.Drawing.FullAlphaBlend,
            Setup.FullNoBlend => BareOverlay.Drawing.FullNoBlend,
            Setup.FullFill => BareOverlay.Drawing.FullFill,
            Setup.FullFillOpaque => BareOverlay.Drawing.FullFillOpaque,
            Setup.FullBilinear => BareOverlay.Drawing.FullBilinear,
            Setup.FullBlitShader => BareOverlay.Drawing.FullBlitShader,
            Setup.FullBlitShaderNoBlend => BareOverlay.Drawing.FullBlitShaderNoBlend,
            Setup.FullTintShader => BareOverlay.Drawing.FullTintShader,
            _ => BareOverlay.Drawing.Nothing,
        };
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle value; an empty list gives 0.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    /// <summary>Plain raylib calls after the canvases, drawing what a bare program would.</summary>
    private sealed unsafe class BareOverlay : IScreenOverlay, IDisposable
    {
        public enum Drawing { Nothing, Copy, Fill, Tiny, TinyNoFlush, TinyTwoTextures, TinyPremultiplied, Full, FullAlphaBlend, FullNoBlend, FullFill, FullFillOpaque, FullBilinear, FullBlitShader, FullBlitShaderNoBlend, FullTintShader }

        /// <summary>
        /// Id 0 means not created yet, for the texture and for both shaders; each is made on the
        /// first draw that needs it.
        /// </summary>
        private Raylib_cs.Texture2D _texture;
        private Raylib_cs.Shader _blit, _tint;

        /// <summary>
        /// Keeps the multiplication by the vertex colour, so set against BlitFragment it shows what
        /// the tint costs.
        /// </summary>
        private const string TintFragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
            """;

        /// <summary>
        /// The least a textured copy can do: one fetch, with the vertex colour ignored.
        /// </summary>
        private const string BlitFragment = """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord); }
            """;

        public Drawing Mode;
        public PixelRect[] Regions = Array.Empty<PixelRect>();

        /// <summary>
        /// Draw has no exit of its own for Nothing and would fall through to the region copy, so
        /// this check is what keeps the baseline frames bare.
        /// </summary>
        public bool Visible => Mode != Drawing.Nothing;

        public bool Press(float x, float y) => false;

        /// <summary>
        /// Each mode returns as soon as it has drawn; what reaches the end is Copy. A new mode
        /// needs its own return, or it will also copy the regions.
        /// </summary>
        public void Draw(IDraw2D draw)
        {
            var white = new RColor(255, 255, 255, 255);
            if (_texture.Id == 0) Upload(draw.ScreenWidth, draw.ScreenHeight);
            // Comes before the flush below on purpose: the quad joins whatever batch is pending,
            // and the gap to Tiny is the price of that extra flush.
            if (Mode == Drawing.TinyNoFlush)
            {
                Raylib.DrawRectangle(4, 4, 2, 2, new RColor(200, 200, 200, 128));
                return;
            }
            // Sends out what was batched before, so that the blend, shader and filter changes
            // below apply to this overlay's quads alone.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (Mode == Drawing.TinyTwoTextures)
            {
                Raylib.DrawRectangle(4, 4, 2, 2, new RColor(200, 200, 200, 128));
                // The rectangle and this copy use different textures, which raylib cannot put in
                // one draw call, so the mode pays for two.
                Raylib.DrawTexturePro(_texture, new RRect(8, 8, 2, 2), new RRect(8, 8, 2, 2), System.Numerics.Vector2.Zero, 0f, white);
                return;
            }
            if (Mode == Drawing.TinyPremultiplied)
            {
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                Raylib.DrawTexturePro(_texture, new RRect(8, 8, 2, 2), new RRect(8, 8, 2, 2), System.Numerics.Vector2.Zero, 0f, white);
                Raylib.EndBlendMode();
                return;
            }
            if (Mode == Drawing.Full)
            {
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                Raylib.DrawTexturePro(_texture, new RRect(0, 0, draw.ScreenWidth, draw.ScreenHeight), new RRect(0, 0, draw.ScreenWidth, draw.ScreenHeight), System.Numerics.Vector2.Zero, 0f, white);
                Raylib.EndBlendMode();
                return;
            }
            int sw = draw.ScreenWidth, sh = draw.ScreenHeight;
            var screen = new RRect(0, 0, sw, sh);
            switch (Mode)
            {
                case Drawing.FullAlphaBlend:
                    Raylib.DrawTexturePro(_texture, screen, screen, System.Numerics.Vector2.Zero, 0f, white);
                    return;
                case Drawing.FullNoBlend:
                    Raylib_cs.Rlgl.DisableColorBlend();
                    Raylib.DrawTexturePro(_texture, screen, screen, System.Numerics.Vector2.Zero, 0f, white);
                    // raylib only queues the quad, so it has to be flushed while blending is still
                    // off; otherwise it would be drawn after the next line turns blending back on.
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Rlgl.EnableColorBlend();
                    return;
                case Drawing.FullBilinear:
                    Raylib.SetTextureFilter(_texture, Raylib_cs.TextureFilter.Bilinear);
                    Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                    Raylib.DrawTexturePro(_texture, screen, screen, System.Numerics.Vector2.Zero, 0f, white);
                    Raylib.EndBlendMode();
                    // The filter belongs to the texture, not to the draw. Ending the blend mode
                    // has already flushed the quad, so going back to Point affects later modes and
                    // not this one.
                    Raylib.SetTextureFilter(_texture, Raylib_cs.TextureFilter.Point);
                    return;
                case Drawing.FullBlitShader:
                case Drawing.FullBlitShaderNoBlend:
                    // A null vertex shader makes raylib use its default one, which supplies the
                    // fragTexCoord the fragment shader reads.
                    if (_blit.Id == 0) _blit = Raylib.LoadShaderFromMemory(null, BlitFragment);
                    Raylib.BeginShaderMode(_blit);
                    if (Mode == Drawing.FullBlitShader) Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                    else Raylib_cs.Rlgl.DisableColorBlend();
                    Raylib.DrawTexturePro(_texture, screen, screen, System.Numerics.Vector2.Zero, 0f, white);
                    // Flushes while the shader and the chosen blend state are both still set; the
                    // lines after it undo them.
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    if (Mode == Drawing.FullBlitShader) Raylib.EndBlendMode();
                    else Raylib_cs.Rlgl.EnableColorBlend();
                    Raylib.EndShaderMode();
                    return;
                case Drawing.FullTintShader:
                    if (_tint.Id == 0) _tint = Raylib.LoadShaderFromMemory(null, TintFragment);
                    Raylib.BeginShaderMode(_tint);
                    Raylib.DrawTexturePro(_texture, screen, screen, System.Numerics.Vector2.Zero, 0f, white);
                    Raylib.EndShaderMode();
                    return;
                case Drawing.FullFill:
                    // The same colour as the uploaded texture, so fill and copy differ in the
                    // texture fetch. At alpha 200 of 255 about 22% of the background shows
                    // through.
                    Raylib.DrawRectangle(0, 0, sw, sh, new RColor(20, 24, 30, 200));
                    return;
                case Drawing.FullFillOpaque:
                    Raylib.DrawRectangle(0, 0, sw, sh, new RColor(20, 24, 30, 255));
                    return;
            }
            if (Mode == Drawing.Tiny)
            {
                Raylib.DrawRectangle(4, 4, 2, 2, new RColor(200, 200, 200, 128));
                return;
            }
            if (Mode == Drawing.Fill)
            {
                foreach (var r in Regions) Raylib.DrawRectangle(r.X0, r.Y0, r.Width, r.Height, new RColor(20, 24, 30, 200));
                return;
            }
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
            foreach (var r in Regions)
            {
                Raylib.DrawTexturePro(_texture, new RRect(r.X0, r.Y0, r.Width, r.Height), new RRect(r.X0, r.Y0, r.Width, r.Height), System.Numerics.Vector2.Zero, 0f, white);
            }
            Raylib.EndBlendMode();
        }

        /// <summary>
        /// Makes a texture the size of the screen at the first draw, so regions can serve as source
        /// and destination alike and are copied one to one. The pixels go to the GPU, after which
        /// the image in main memory can be freed.
        /// </summary>
        private void Upload(int w, int h)
        {
            var image = Raylib.GenImageColor(w, h, new RColor(20, 24, 30, 200));
            _texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_texture, Raylib_cs.TextureFilter.Point);
        }

        public void Dispose()
        {
            if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
            // Back to Id 0, so a second Dispose does nothing.
            _texture = default;
        }
    }
}

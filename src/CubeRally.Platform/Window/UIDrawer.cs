using System.Runtime.InteropServices;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace CubeRally.Platform.Window;

/// <summary>
/// Draws every canvas. The widgets' drawing steps are recorded each frame; the ones that did not
/// change lately come from one cached layer (<see cref="UILayerTexture"/>), copied onto the screen
/// region by region, and are drawn into it again only when one of them changes. The steps that
/// change from frame to frame are drawn directly over it (<see cref="UILayerPlan"/> decides).
/// </summary>
internal sealed class UIDrawer : IDisposable
{
    // The layer is freed after this many frames with nothing to hold (a scene without canvases).
    private const int FreeAfterIdleFrames = 600;

    private readonly FontSet _fonts;
    private readonly UIRecorder _recorder;
    private readonly UICommandPlayer _player;
    private readonly UILayerPlan _plan = new();
    private readonly UILayerTexture _layer = new();
    private readonly FlatShader _flat = new();
    private int _idleFrames;
    private bool _prepared, _direct;
    private long _prepareTicks, _drawTicks;

    public UIDrawer(FontSet fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _recorder = new UIRecorder(fonts);
        _player = new UICommandPlayer(fonts, textures);
        _drawRedrawn = DrawRedrawn;
    }

    private readonly Action<int, int> _drawRedrawn;

    /// <summary>Off draws every step straight onto the screen each frame (the reference the cache must match).</summary>
    public bool Caching { get; set; } = true;

    /// <summary>For benchmarks: which parts of the pass run (everything, normally).</summary>
    internal UIPassParts Parts { get; set; } = UIPassParts.All;

    /// <summary>Stopwatch ticks the game thread spent preparing (record, plan, redraws) and drawing the pass, for benchmarks.</summary>
    internal long PrepareTicks => _prepareTicks;
    internal long DrawTicks => _drawTicks;

    /// <summary>How many times the cached layer was drawn again (for tests and benchmarks).</summary>
    public long LayerRedraws { get; private set; }

    /// <summary>Bytes the cached layer holds on the GPU between redraws: at most one screen of RGBA.</summary>
    public long LayerBytes => _layer.Bytes;

    /// <summary>What the cached layer holds now, in words (benchmarks print it).</summary>
    internal string Describe()
    {
        long area = 0;
        foreach (var r in _plan.Regions) area += (long)r.Width * r.Height;
        var live = new List<string>();
        for (int i = 0; i < _plan.Commands.Count; i++)
        {
            if (_plan.IsLive(i)) live.Add($"{_plan.Commands[i].Element.GameObject.Name} ({_plan.Commands[i].Kind})");
        }
        string direct = live.Count > 0 ? "; drawn directly: " + string.Join(", ", live) : "";
        return $"{_plan.CachedCount} of {_plan.Commands.Count} steps cached, {_plan.Regions.Length} regions of {area} px in all ({_layer.CopiedPixels} px with ink copied), {LayerRedraws} redraws of {RedrawnPixels / Math.Max(1, LayerRedraws)} px on average (first {FirstRedrawMilliseconds:0.0} ms; after it {(LayerRedraws > 1 ? _laterRedrawMilliseconds / (LayerRedraws - 1) : 0):0.0} ms on average, {LongestRedrawMilliseconds:0.0} at most), {LayerBytes / 1048576.0:0.0} MiB, hides {HiddenPixels} px of the 3D pass{direct}";
    }

    /// <summary>
    /// Before anything of the frame is drawn: the canvases' steps are recorded and, if the layer is
    /// stale, drawn into it now. Copying the layer back waits for the GPU to finish what it was
    /// given; at the start of the frame that is only the layer, not the 3D pass as well.
    /// </summary>
    public void Prepare(World world, int w, int h)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var steps = _plan.BeginFrame();
        _recorder.Record(world, w, h, world.Input.MousePosition, steps);
        // Planned either way, so switching the cache on finds each widget's history up to date.
        _plan.Plan(w, h);
        _direct = !Caching;
        if (!_direct && _plan.Stale && !Redraw(w, h))
        {
            // No layer to be had: everything is drawn directly.
            _direct = true;
        }
        _prepared = true;
        _prepareTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Before the 3D pass (after <see cref="Prepare"/>): the 3D pass is kept from shading what the
    /// layer's regions shown this frame hide completely.
    /// </summary>
    public void Occlude()
    {
        // Nothing cached is drawn this frame (the UI drawn directly): the last cached frame's figure stands.
        if (!_prepared || _direct || (Parts & UIPassParts.Layer) == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        HiddenPixels = _plan.Regions.Length == 0 ? 0 : _layer.Occlude(_plan.Regions);
        _drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Pixels of the 3D view the layer hid from the 3D pass in the last frame that drew both from the layer (see <see cref="Occlude"/>).</summary>
    public long HiddenPixels { get; private set; }

    /// <summary>The canvases over the 3D view: the layer's regions, then what changes from frame to frame.</summary>
    public void Draw(World world, int w, int h)
    {
        if (!_prepared) Prepare(world, w, h);
        _prepared = false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawPlanned();
        _drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void DrawPlanned()
    {
        var all = CollectionsMarshal.AsSpan(_plan.Commands);
        if (_direct)
        {
            if ((Parts & UIPassParts.Live) != 0) for (int i = 0; i < all.Length; i++) _player.Play(all[i]);
            Finish();
            FreeWhenIdle(idle: true);
            return;
        }
        if (_plan.Regions.Length > 0 && (Parts & UIPassParts.Layer) != 0)
        {
            _fonts.PictureNext();
            _flat.Begin();
            _layer.Show(_plan.Regions);
        }
        for (int i = 0; i < all.Length && (Parts & UIPassParts.Live) != 0; i++)
        {
            if (_plan.IsLive(i)) _player.Play(all[i]);
        }
        Finish();
        FreeWhenIdle(_plan.CachedCount == 0);
    }

    /// <summary>The longest a redraw of the layer took, copy included, in milliseconds, leaving out the first (which meets code and GPU state for the first time).</summary>
    public double LongestRedrawMilliseconds { get; private set; }

    public double FirstRedrawMilliseconds { get; private set; }

    private double _laterRedrawMilliseconds;

    private readonly System.Diagnostics.Stopwatch _redrawWatch = new();

    /// <summary>Pixels drawn into the layer over all its redraws.</summary>
    public long RedrawnPixels { get; private set; }

    private bool Redraw(int w, int h)
    {
        _redrawWatch.Restart();
        if (!_layer.Redraw(w, h, _plan.RedrawRegions, _drawRedrawn))
        {
            // The layer may have given up what it held: nothing is shown from it until drawn again.
            _plan.Forget();
            return false;
        }
        foreach (var r in _plan.RedrawRegions) RedrawnPixels += (long)r.Width * r.Height;
        _plan.MarkBaked(w, h);
        LayerRedraws++;
        double ms = _redrawWatch.Elapsed.TotalMilliseconds;
        if (LayerRedraws == 1) FirstRedrawMilliseconds = ms;
        else
        {
            LongestRedrawMilliseconds = Math.Max(LongestRedrawMilliseconds, ms);
            _laterRedrawMilliseconds += ms;
        }
        return true;
    }

    /// <summary>The steps that go into the regions being redrawn, in order.</summary>
    private void DrawRedrawn(int dx, int dy)
    {
        bool moved = dx != 0 || dy != 0;
        if (moved)
        {
            Raylib_cs.Rlgl.PushMatrix();
            Raylib_cs.Rlgl.Translatef(dx, dy, 0f);
        }
        _player.Offset(dx, dy);
        var all = CollectionsMarshal.AsSpan(_plan.Commands);
        for (int i = 0; i < all.Length; i++)
        {
            if (_plan.IsRedrawn(i)) _player.Play(all[i]);
        }
        _player.End();
        _player.Offset(0, 0);
        _fonts.PictureNext();
        if (moved)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.PopMatrix();
        }
    }

    private void Finish()
    {
        _player.End();
        _fonts.EndPass();
        _flat.End();
    }

    private void FreeWhenIdle(bool idle)
    {
        _idleFrames = idle ? _idleFrames + 1 : 0;
        if (_idleFrames < FreeAfterIdleFrames || !_layer.IsAllocated) return;
        _layer.Release();
        _plan.Forget();
    }

    public void Dispose()
    {
        _layer.Dispose();
        _flat.Dispose();
    }

    /// <summary>The regions the layer is copied over now (benchmarks draw the same area by other means).</summary>
    internal ReadOnlySpan<PixelRect> Regions => _plan.Regions;

    private static float Roundness(ScreenRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    internal static void FillRect(ScreenRect rect, float radius, RColor color)
    {
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(ToRect(rect), color);
        else Raylib.DrawRectangleRounded(ToRect(rect), Roundness(rect, radius), 8, color);
    }

    internal static RRect ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RColor ToRaylib(Rendering.Color c) => UIRecorder.ToRaylib(c);
}

/// <summary>The parts of the UI pass, so a benchmark can weigh each alone.</summary>
[Flags]
internal enum UIPassParts
{
    /// <summary>Recording and planning (and redrawing a stale layer) only: nothing reaches the screen.</summary>
    None = 0,
    /// <summary>The cached layer copied over its regions.</summary>
    Layer = 1,
    /// <summary>The steps drawn directly.</summary>
    Live = 2,
    All = Layer | Live,
}

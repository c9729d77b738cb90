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
    private int _idleFrames;

    public UIDrawer(FontSet fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _recorder = new UIRecorder(fonts);
        _player = new UICommandPlayer(fonts, textures);
    }

    /// <summary>Off draws every step straight onto the screen each frame (the reference the cache must match).</summary>
    public bool Caching { get; set; } = true;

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
        return $"{_plan.CachedCount} of {_plan.Commands.Count} steps cached, {_plan.Regions.Length} regions of {area} px in all, {LayerRedraws} redraws, {LayerBytes / 1048576.0:0.0} MiB{direct}";
    }

    public void Draw(World world, int w, int h)
    {
        var steps = _plan.BeginFrame();
        _recorder.Record(world, w, h, world.Input.MousePosition, steps);
        var all = CollectionsMarshal.AsSpan(steps);
        // Planned either way, so switching the cache on finds each widget's history up to date.
        _plan.Plan(w, h);
        if (!Caching)
        {
            for (int i = 0; i < all.Length; i++) _player.Play(all[i]);
            Finish();
            FreeWhenIdle(idle: true);
            return;
        }
        if (_plan.CachedCount > 0 && _plan.Stale && !Redraw(w, h))
        {
            // No layer to be had: everything is drawn directly.
            for (int i = 0; i < all.Length; i++) _player.Play(all[i]);
            Finish();
            return;
        }
        if (_plan.CachedCount > 0)
        {
            _fonts.PictureNext();
            _layer.Show(_plan.Regions);
        }
        for (int i = 0; i < all.Length; i++)
        {
            if (_plan.IsLive(i)) _player.Play(all[i]);
        }
        Finish();
        FreeWhenIdle(_plan.CachedCount == 0);
    }

    private bool Redraw(int w, int h)
    {
        if (!_layer.BeginDrawing(w, h)) return false;
        var all = CollectionsMarshal.AsSpan(_plan.Commands);
        for (int i = 0; i < all.Length; i++)
        {
            if (!_plan.IsLive(i)) _player.Play(all[i]);
        }
        _player.End();
        _fonts.PictureNext();
        _layer.EndDrawing();
        _plan.MarkBaked(w, h);
        LayerRedraws++;
        return true;
    }

    private void Finish()
    {
        _player.End();
        _fonts.EndPass();
    }

    private void FreeWhenIdle(bool idle)
    {
        _idleFrames = idle ? _idleFrames + 1 : 0;
        if (_idleFrames < FreeAfterIdleFrames || !_layer.IsAllocated) return;
        _layer.Release();
        _plan.Forget();
    }

    public void Dispose() => _layer.Dispose();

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

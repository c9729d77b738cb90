using System.Runtime.InteropServices;
using CubeRally.Platform.UI;

namespace CubeRally.Platform.Window;

/// <summary>
/// Decides, frame by frame, which UI steps come from the cached layer and which are drawn directly,
/// and whether the layer must be drawn again. Nothing here touches the GPU.
/// <para>A widget whose steps change twice within <see cref="HoldFrames"/> frames (a running clock, a
/// moving dot, a fade) is drawn directly until it has been still that long; a widget that changes
/// once (a counter going up) is drawn into the layer again. A step drawn after a direct one and
/// overlapping it is drawn directly too, so everything keeps its order on screen. The layer is
/// stale when the steps it should hold differ in anything from the ones drawn into it, or the
/// screen changed size.</para>
/// </summary>
internal sealed class UILayerPlan
{
    public const int HoldFrames = 30;

    private List<UICommand> _previous = new();
    private List<UICommand> _current = new();
    private readonly List<UICommand> _baked = new();
    private readonly List<bool> _live = new();
    private readonly List<PixelRect> _liveBounds = new();
    private readonly List<PixelRect> _regions = new();
    private int _bakedWidth = -1, _bakedHeight = -1;
    // Frames start well past zero so a widget never drawn before counts as still since long ago.
    private long _frame = 4 * HoldFrames;

    /// <summary>This frame's steps, in drawing order.</summary>
    public List<UICommand> Commands => _current;

    /// <summary>How many of this frame's steps come from the layer.</summary>
    public int CachedCount { get; private set; }

    /// <summary>The layer must be drawn again before it is shown this frame.</summary>
    public bool Stale { get; private set; }

    /// <summary>Disjoint pixel rectangles that hold everything in the layer, as last drawn.</summary>
    public ReadOnlySpan<PixelRect> Regions => CollectionsMarshal.AsSpan(_regions);

    public bool IsLive(int index) => _live[index];

    /// <summary>A new frame: the list to record this frame's steps into.</summary>
    public List<UICommand> BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _frame++;
        return _current;
    }

    public void Plan(int width, int height)
    {
        var steps = CollectionsMarshal.AsSpan(_current);
        var before = CollectionsMarshal.AsSpan(_previous);
        for (int start = 0; start < steps.Length;)
        {
            var element = steps[start].Element;
            int end = start + 1;
            while (end < steps.Length && ReferenceEquals(steps[end].Element, element)) end++;
            Track(ref element.DrawTrack, steps, start, end - start, before);
            start = end;
        }

        _live.Clear();
        _liveBounds.Clear();
        int cached = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            ref readonly var c = ref steps[i];
            bool live = c.Element.DrawTrack.LiveUntil >= _frame;
            for (int k = 0; !live && k < _liveBounds.Count; k++) live = _liveBounds[k].Overlaps(c.Bounds);
            if (live) _liveBounds.Add(c.Bounds);
            else cached++;
            _live.Add(live);
        }
        CachedCount = cached;
        Stale = width != _bakedWidth || height != _bakedHeight || !SameAsBaked(steps);
    }

    /// <summary>The layer now holds this frame's cached steps.</summary>
    public void MarkBaked(int width, int height)
    {
        _baked.Clear();
        var steps = CollectionsMarshal.AsSpan(_current);
        for (int i = 0; i < steps.Length; i++) if (!_live[i]) _baked.Add(steps[i]);
        _bakedWidth = width;
        _bakedHeight = height;
        Stale = false;
        BuildRegions();
    }

    /// <summary>The layer's picture is gone (freed): the next frame that needs it draws it again.</summary>
    public void Forget()
    {
        _baked.Clear();
        _regions.Clear();
        _bakedWidth = _bakedHeight = -1;
    }

    private void Track(ref UIDrawTrack track, ReadOnlySpan<UICommand> steps, int start, int count, ReadOnlySpan<UICommand> before)
    {
        bool changed = track.SeenFrame != _frame - 1 || track.RunCount != count || track.RunStart + count > before.Length;
        for (int i = 0; !changed && i < count; i++) changed = !steps[start + i].DrawsSameAs(before[track.RunStart + i]);
        if (changed)
        {
            if (_frame - track.ChangedFrame <= HoldFrames) track.LiveUntil = _frame + HoldFrames;
            track.ChangedFrame = _frame;
        }
        track.SeenFrame = _frame;
        track.RunStart = start;
        track.RunCount = count;
    }

    private bool SameAsBaked(ReadOnlySpan<UICommand> steps)
    {
        var baked = CollectionsMarshal.AsSpan(_baked);
        int b = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            if (_live[i]) continue;
            if (b >= baked.Length || !steps[i].DrawsSameAs(baked[b])) return false;
            b++;
        }
        return b == baked.Length;
    }

    /// <summary>Overlapping bounds are merged until none overlap, so each pixel is copied from the layer once.</summary>
    private void BuildRegions()
    {
        _regions.Clear();
        var baked = CollectionsMarshal.AsSpan(_baked);
        for (int i = 0; i < baked.Length; i++)
        {
            if (!baked[i].Bounds.IsEmpty) _regions.Add(baked[i].Bounds);
        }
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _regions.Count; i++)
            {
                for (int j = i + 1; j < _regions.Count; j++)
                {
                    if (!_regions[i].Overlaps(_regions[j])) continue;
                    _regions[i] = _regions[i].Union(_regions[j]);
                    _regions.RemoveAt(j);
                    merged = true;
                    j = i;
                }
            }
        }
    }
}

using System.Runtime.InteropServices;
using CubeRally.Platform.UI;

namespace CubeRally.Platform.Window;

/// <summary>
/// Decides, frame by frame, which UI steps come from the cached layer and which are drawn directly,
/// and which parts of the layer must be drawn again. Nothing here touches the GPU.
/// <para>A widget that changed is drawn directly until it has been still for <see cref="SettleFrames"/>
/// frames, so a change (or a scene's first frames, when everything is new) costs one redraw once it
/// has settled, not one per frame of a short burst. A widget that changes twice within
/// <see cref="HoldFrames"/> frames (a running clock, a moving dot, a fade) is held on direct drawing
/// until it has been still that long. A step drawn after a direct one and overlapping it is drawn
/// directly too, so everything keeps its order on screen.</para>
/// <para>The layer is kept as disjoint regions, each remembering the steps drawn into it. A region of
/// this frame's cached steps is shown from the layer when the layer holds exactly those steps there;
/// otherwise it is drawn again, alone, or, while a widget that just changed lies in it (it will join
/// the region once settled), drawn directly until then.</para>
/// </summary>
internal sealed class UILayerPlan
{
    public const int HoldFrames = 30;
    public const int SettleFrames = 8;
    public const int SuspendFrames = 2 * HoldFrames;

    private enum Live : byte { No, Settling, Held, Over, Suspended }

    private struct Region
    {
        public PixelRect Rect;
        public int Start, Count;
    }

    private List<UICommand> _previous = new();
    private List<UICommand> _current = new();
    private readonly List<Live> _live = new();
    private readonly List<int> _group = new();
    private readonly List<PixelRect> _liveBounds = new();
    // This frame's regions of cached steps, and the steps of each in drawing order.
    private readonly List<PixelRect> _groups = new();
    private readonly List<int> _groupSteps = new();
    private readonly List<Region> _groupRuns = new();
    private readonly List<PixelRect> _shown = new();
    private readonly List<PixelRect> _redraw = new();
    private readonly List<bool> _redrawn = new();
    // What the layer holds: regions and, per region, the steps drawn into it.
    private List<UICommand> _bakedSteps = new();
    private List<Region> _baked = new();
    private List<UICommand> _nextSteps = new();
    private List<Region> _nextBaked = new();
    private int _bakedWidth = -1, _bakedHeight = -1;
    // Regions drawn directly while a change in them goes on, and since when.
    private List<(PixelRect Rect, long Since)> _suspended = new(), _suspendedNext = new();
    // Frames start well past zero so a widget never drawn before counts as still since long ago.
    private long _frame = 4 * HoldFrames;

    /// <summary>This frame's steps, in drawing order.</summary>
    public List<UICommand> Commands => _current;

    /// <summary>How many of this frame's steps come from the layer (shown or drawn into it now).</summary>
    public int CachedCount { get; private set; }

    /// <summary>Part of the layer must be drawn again before it is shown this frame: <see cref="RedrawRegions"/>.</summary>
    public bool Stale => _redraw.Count > 0;

    /// <summary>The regions to draw into the layer now, before it is shown.</summary>
    public ReadOnlySpan<PixelRect> RedrawRegions => CollectionsMarshal.AsSpan(_redraw);

    /// <summary>Disjoint pixel rectangles shown from the layer this frame (once the redraw is done).</summary>
    public ReadOnlySpan<PixelRect> Regions => CollectionsMarshal.AsSpan(_shown);

    /// <summary>The step is drawn directly this frame.</summary>
    public bool IsLive(int index) => _live[index] != Live.No;

    /// <summary>The step goes into the layer in this frame's redraw.</summary>
    public bool IsRedrawn(int index) => _live[index] == Live.No && _group[index] >= 0 && _redrawn[_group[index]];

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
        if (width != _bakedWidth || height != _bakedHeight)
        {
            // A layer of another size holds nothing of use.
            Forget();
            _bakedWidth = width;
            _bakedHeight = height;
        }

        _live.Clear();
        _liveBounds.Clear();
        for (int i = 0; i < steps.Length; i++)
        {
            ref readonly var c = ref steps[i];
            ref readonly var track = ref c.Element.DrawTrack;
            var live = track.LiveUntil >= _frame ? Live.Held : _frame - track.ChangedFrame < SettleFrames ? Live.Settling : Live.No;
            for (int k = 0; live == Live.No && k < _liveBounds.Count; k++)
            {
                if (_liveBounds[k].Overlaps(c.Bounds)) live = Live.Over;
            }
            if (live != Live.No) _liveBounds.Add(c.Bounds);
            _live.Add(live);
        }
        Group(steps);
        _suspendedNext.Clear();
        Match(steps);
        (_suspended, _suspendedNext) = (_suspendedNext, _suspended);
    }

    /// <summary>The cached steps gathered into disjoint regions: overlapping bounds merged until none overlap.</summary>
    private void Group(ReadOnlySpan<UICommand> steps)
    {
        _group.Clear();
        _groups.Clear();
        for (int i = 0; i < steps.Length; i++)
        {
            if (_live[i] != Live.No || steps[i].Bounds.IsEmpty)
            {
                _group.Add(-1);
                continue;
            }
            _group.Add(_groups.Count);
            _groups.Add(steps[i].Bounds);
        }
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int a = 0; a < _groups.Count; a++)
            {
                for (int b = a + 1; b < _groups.Count; b++)
                {
                    if (!_groups[a].Overlaps(_groups[b])) continue;
                    _groups[a] = _groups[a].Union(_groups[b]);
                    int last = _groups.Count - 1;
                    _groups[b] = _groups[last];
                    _groups.RemoveAt(last);
                    for (int i = 0; i < _group.Count; i++)
                    {
                        if (_group[i] == b) _group[i] = a;
                        else if (_group[i] == last) _group[i] = b;
                    }
                    merged = true;
                    b = a;
                }
            }
        }
        // Each region's steps, in drawing order.
        _groupRuns.Clear();
        _groupSteps.Clear();
        for (int g = 0; g < _groups.Count; g++)
        {
            int start = _groupSteps.Count;
            for (int i = 0; i < _group.Count; i++) if (_group[i] == g) _groupSteps.Add(i);
            _groupRuns.Add(new Region { Rect = _groups[g], Start = start, Count = _groupSteps.Count - start });
        }
    }

    /// <summary>Each region shown from the layer, drawn into it again, or drawn directly while a change in it settles.</summary>
    private void Match(Span<UICommand> steps)
    {
        _shown.Clear();
        _redraw.Clear();
        _redrawn.Clear();
        int cached = 0;
        for (int g = 0; g < _groupRuns.Count; g++)
        {
            var region = _groupRuns[g];
            bool redraw = false;
            if (!Holds(region, steps))
            {
                if (Changing(region, steps))
                {
                    for (int k = 0; k < region.Count; k++) _live[_groupSteps[region.Start + k]] = Live.Suspended;
                    _redrawn.Add(false);
                    continue;
                }
                redraw = true;
                _redraw.Add(region.Rect);
            }
            _redrawn.Add(redraw);
            _shown.Add(region.Rect);
            cached += region.Count;
        }
        CachedCount = cached;
    }

    /// <summary>
    /// A widget in the region is in the middle of a change: one that just changed (it joins the region
    /// once settled), or one drawn directly now that the layer held there (it will likely come back).
    /// Drawn directly meanwhile, for at most <see cref="SuspendFrames"/> frames, rather than drawn
    /// into the layer twice.
    /// </summary>
    private bool Changing(Region region, ReadOnlySpan<UICommand> steps)
    {
        bool changing = false;
        for (int i = 0; !changing && i < steps.Length; i++)
        {
            var live = _live[i];
            if (live == Live.No || live == Live.Suspended || !steps[i].Bounds.Overlaps(region.Rect)) continue;
            changing = live == Live.Settling || Held(steps[i].Element, region.Rect);
        }
        long since = _frame;
        for (int k = 0; k < _suspended.Count; k++)
        {
            if (_suspended[k].Rect == region.Rect) since = _suspended[k].Since;
        }
        if (!changing || _frame - since >= SuspendFrames) return false;
        _suspendedNext.Add((region.Rect, since));
        return true;
    }

    /// <summary>The layer holds a step of <paramref name="element"/> somewhere in <paramref name="rect"/>.</summary>
    private bool Held(UIElement element, PixelRect rect)
    {
        var baked = CollectionsMarshal.AsSpan(_bakedSteps);
        foreach (var b in _baked)
        {
            if (!b.Rect.Overlaps(rect)) continue;
            for (int k = 0; k < b.Count; k++) if (ReferenceEquals(baked[b.Start + k].Element, element)) return true;
        }
        return false;
    }

    /// <summary>The layer holds exactly this region's steps, drawn into exactly this rectangle.</summary>
    private bool Holds(Region region, ReadOnlySpan<UICommand> steps)
    {
        var baked = CollectionsMarshal.AsSpan(_bakedSteps);
        foreach (var b in _baked)
        {
            if (b.Rect != region.Rect) continue;
            if (b.Count != region.Count) return false;
            for (int k = 0; k < b.Count; k++)
            {
                if (!steps[_groupSteps[region.Start + k]].DrawsSameAs(baked[b.Start + k])) return false;
            }
            return true;
        }
        return false;
    }

    /// <summary>The layer now holds this frame's redrawn regions; regions they cover are gone, the rest kept for later.</summary>
    public void MarkBaked(int width, int height)
    {
        _nextSteps.Clear();
        _nextBaked.Clear();
        var baked = CollectionsMarshal.AsSpan(_bakedSteps);
        foreach (var b in _baked)
        {
            bool covered = false;
            foreach (var r in _redraw) covered |= r.Overlaps(b.Rect);
            if (covered) continue;
            int start = _nextSteps.Count;
            for (int k = 0; k < b.Count; k++) _nextSteps.Add(baked[b.Start + k]);
            _nextBaked.Add(new Region { Rect = b.Rect, Start = start, Count = b.Count });
        }
        var steps = CollectionsMarshal.AsSpan(_current);
        for (int g = 0; g < _groupRuns.Count; g++)
        {
            if (!_redrawn[g]) continue;
            var region = _groupRuns[g];
            int start = _nextSteps.Count;
            for (int k = 0; k < region.Count; k++) _nextSteps.Add(steps[_groupSteps[region.Start + k]]);
            _nextBaked.Add(new Region { Rect = region.Rect, Start = start, Count = region.Count });
            _redrawn[g] = false;
        }
        (_bakedSteps, _nextSteps) = (_nextSteps, _bakedSteps);
        (_baked, _nextBaked) = (_nextBaked, _baked);
        _bakedWidth = width;
        _bakedHeight = height;
        _redraw.Clear();
    }

    /// <summary>The layer's picture is gone (freed): whatever needs it is drawn into it again.</summary>
    public void Forget()
    {
        _bakedSteps.Clear();
        _baked.Clear();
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
}

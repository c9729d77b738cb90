namespace CubeRally.Platform.Window;

/// <summary>
/// Where each region of the cached UI layer sits in the layer's texture. The regions are packed in
/// rows across a texture as wide as the screen and only as tall as they need (a hub's two panels
/// take a strip of 80 rows, not a whole screen). A region drawn again replaces every region it
/// overlaps, as the layer's plan does, and goes into a gap left in a row or a new row at the
/// bottom; when it fits nowhere, everything is packed afresh, which moves the kept regions (the
/// caller copies their pixels) and gives the texture a new height. Should the regions ever need more
/// rows than the screen has, each sits where it is shown, in a screen-sized texture: never more than
/// one screen, as the disjoint regions always fit there.
/// </summary>
internal sealed class UILayerAtlas
{
    // Texture heights go in steps, so a region a few rows taller does not always mean a new texture.
    private const int HeightStep = 16;
    // Not worth a new texture below this many rows.
    private const int MinimumShrink = 64;

    /// <summary>A region on the screen, its place in the texture, and the row it is in.</summary>
    public readonly record struct Slot(PixelRect Screen, int X, int Y, int Row);

    /// <summary>A kept region's pixels to copy: from where the texture held them to where it holds them now.</summary>
    public readonly record struct Move(int FromX, int FromY, int ToX, int ToY, int Width, int Height);

    private struct Row
    {
        public int Y, Height;
    }

    private readonly List<Slot> _slots = new();
    private readonly List<Row> _rows = new();
    private readonly List<PixelRect> _pending = new();
    private readonly List<Slot> _before = new();
    private int _screenHeight;

    /// <summary>Texture size the layout needs (0 x 0 while it holds nothing).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Every region sits where it is shown (the packed rows would not fit).</summary>
    public bool InPlace { get; private set; }

    public int Count => _slots.Count;

    public Slot this[int index] => _slots[index];

    /// <summary>The texture place of a region held now; false if it is not held.</summary>
    public bool TryFind(PixelRect screen, out int x, out int y)
    {
        foreach (var s in _slots)
        {
            if (s.Screen != screen) continue;
            x = s.X;
            y = s.Y;
            return true;
        }
        x = y = 0;
        return false;
    }

    public void Clear()
    {
        _slots.Clear();
        _rows.Clear();
        Width = Height = _screenHeight = 0;
        InPlace = false;
    }

    /// <summary>
    /// Gives <paramref name="regions"/> (disjoint, on a <paramref name="screenWidth"/> x
    /// <paramref name="screenHeight"/> screen) their places, dropping the regions they overlap.
    /// <paramref name="moves"/> gets the kept regions whose pixels must be copied: every kept one
    /// when the texture size changed (a new texture starts empty), else the ones that moved.
    /// </summary>
    public void Place(ReadOnlySpan<PixelRect> regions, int screenWidth, int screenHeight, List<Move> moves)
    {
        moves.Clear();
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            foreach (var r in regions)
            {
                if (!r.Overlaps(_slots[i].Screen)) continue;
                _slots.RemoveAt(i);
                break;
            }
        }
        if (screenWidth != Width || screenHeight != _screenHeight)
        {
            // Another screen size: the layer is made anew.
            Clear();
            Width = screenWidth;
            _screenHeight = screenHeight;
        }
        DropEmptyRows();
        int kept = _slots.Count;
        _pending.Clear();
        foreach (var r in regions)
        {
            if (r.IsEmpty) continue;
            if (InPlace) _slots.Add(new Slot(r, r.X0, r.Y0, -1));
            else if (!TryAdd(r, Height)) _pending.Add(r);
        }
        if (_pending.Count > 0 || Oversized()) Repack(kept, moves);
    }

    /// <summary>
    /// The texture is far larger than what it holds now (big panels were replaced by small ones):
    /// packed again, it shrinks. Rows in use reaching only half way down, or, with the regions in
    /// place, a quarter of the screen's area held.
    /// </summary>
    private bool Oversized()
    {
        if (Height <= MinimumShrink) return false;
        if (!InPlace) return Bottom() * 2 < Height;
        long area = 0;
        foreach (var s in _slots) area += (long)s.Screen.Width * s.Screen.Height;
        return area * 4 < (long)Width * Height;
    }

    private int Bottom() => _rows.Count > 0 ? _rows[^1].Y + _rows[^1].Height : 0;

    /// <summary>Into a gap of a row at least as tall (the least tall such row), or a new row within <paramref name="limit"/>.</summary>
    private bool TryAdd(PixelRect r, int limit)
    {
        int w = r.Width, h = r.Height;
        if (w > Width) return false;
        int bestRow = -1, bestX = 0;
        for (int row = 0; row < _rows.Count; row++)
        {
            if (_rows[row].Height < h || (bestRow >= 0 && _rows[row].Height >= _rows[bestRow].Height)) continue;
            if (FindGap(row, w, out int x))
            {
                bestRow = row;
                bestX = x;
            }
        }
        if (bestRow < 0)
        {
            int bottom = Bottom();
            if (bottom + h > limit) return false;
            _rows.Add(new Row { Y = bottom, Height = h });
            bestRow = _rows.Count - 1;
            bestX = 0;
        }
        _slots.Add(new Slot(r, bestX, _rows[bestRow].Y, bestRow));
        return true;
    }

    /// <summary>The leftmost place in a row where <paramref name="w"/> columns are free.</summary>
    private bool FindGap(int row, int w, out int x)
    {
        // Candidates: the row's start and the right edge of each region in it.
        x = int.MaxValue;
        for (int c = -1; c < _slots.Count; c++)
        {
            if (c >= 0 && _slots[c].Row != row) continue;
            int start = c < 0 ? 0 : _slots[c].X + _slots[c].Screen.Width;
            if (start >= x || start + w > Width) continue;
            bool free = true;
            foreach (var s in _slots)
            {
                if (s.Row == row && start < s.X + s.Screen.Width && s.X < start + w)
                {
                    free = false;
                    break;
                }
            }
            if (free) x = start;
        }
        return x != int.MaxValue;
    }

    /// <summary>Rows emptied by dropped regions are given back when they are at the bottom.</summary>
    private void DropEmptyRows()
    {
        while (_rows.Count > 0)
        {
            int last = _rows.Count - 1;
            bool used = false;
            foreach (var s in _slots) used |= s.Row == last;
            if (used) return;
            _rows.RemoveAt(last);
        }
    }

    /// <summary>Kept and new regions packed again from the top, tallest first; the texture takes the height they need.</summary>
    private void Repack(int kept, List<Move> moves)
    {
        int screenHeight = _screenHeight, oldHeight = Height;
        bool wasInPlace = InPlace;
        // The regions held before this placement; the ones placed just now have no pixels yet.
        _before.Clear();
        for (int i = 0; i < kept; i++) _before.Add(_slots[i]);
        foreach (var s in _slots) _pending.Add(s.Screen);
        _pending.Sort(TallerFirst);
        _slots.Clear();
        _rows.Clear();
        InPlace = false;
        bool fits = true;
        foreach (var r in _pending) fits &= TryAdd(r, screenHeight);
        int needed = Bottom();
        if (!fits || needed > screenHeight)
        {
            _slots.Clear();
            _rows.Clear();
            InPlace = true;
            foreach (var r in _pending) _slots.Add(new Slot(r, r.X0, r.Y0, -1));
            Height = screenHeight;
        }
        else
        {
            Height = Math.Min(screenHeight, (needed + HeightStep - 1) / HeightStep * HeightStep);
        }
        bool resized = Height != oldHeight || InPlace != wasInPlace;
        foreach (var old in _before)
        {
            TryFind(old.Screen, out int x, out int y);
            if (resized || x != old.X || y != old.Y) moves.Add(new Move(old.X, old.Y, x, y, old.Screen.Width, old.Screen.Height));
        }
    }

    private static readonly Comparison<PixelRect> TallerFirst = (a, b) => a.Height != b.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width);
}

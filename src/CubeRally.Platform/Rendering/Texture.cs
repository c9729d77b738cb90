namespace CubeRally.Platform.Rendering;

/// <summary>
/// A picture made in code: RGBA bytes, row 0 at the top. The renderer uploads it when <see cref="Version"/> changes.
/// A picture may be painted on first use instead of when it is made: a run that never shows it (headless) never pays for it.
/// </summary>
public sealed class Texture
{
    private readonly object _gate = new();
    private readonly Action<Texture>? _painter;
    private byte[]? _pixels;
    private volatile Action<Texture>? _paint;
    private int _paintingThread;

    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A picture that <paramref name="paint"/> draws once, the first time its pixels are read (<see cref="Pixels"/>,
    /// <see cref="GetPixel"/>, <see cref="Paint"/>), on whichever thread asks first; other readers wait for it.
    /// It is its painter's picture: its memory is taken only when it is painted, and once the renderer holds a
    /// copy it may hand the pixels back (<see cref="ReleasePixels"/>); a later read paints it again.
    /// </summary>
    public Texture(string name, int width, int height, Action<Texture> paint)
    {
        Name = name;
        Width = width;
        Height = height;
        _painter = paint;
        _paint = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            Paint();
            return _pixels!;
        }
    }

    public int Version { get; private set; }

    /// <summary>False while a picture painted on first use waits for its first use.</summary>
    public bool IsPainted => _paint is null;

    /// <summary>Paints a picture made with a painter now, if it is not painted yet. Safe from any thread.</summary>
    public void Paint()
    {
        if (_paint is null) return;
        lock (_gate)
        {
            var paint = _paint;
            // The painter's own drawing reads the pixels too: that is not a second first use.
            if (paint is null || _paintingThread == Environment.CurrentManagedThreadId) return;
            _paintingThread = Environment.CurrentManagedThreadId;
            _pixels = new byte[Width * Height * 4];
            try
            {
                paint(this);
            }
            catch (Exception e)
            {
                // A picture that cannot be drawn stays as far as it got; the game goes on without it.
                Console.Error.WriteLine($"the picture {Name} could not be drawn: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                _paintingThread = 0;
                _paint = null;
            }
        }
    }

    /// <summary>
    /// Gives back the pixels of a painted picture that has a painter, leaving it to be painted again when next
    /// read; a plain picture keeps them (its pixels are its only copy). True when they were given back.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_painter is null || _paint is not null) return false;
        lock (_gate)
        {
            if (_paint is not null || _paintingThread != 0) return false;
            _pixels = null;
            _paint = _painter;
            return true;
        }
    }

    internal object? BackendData { get; set; }
    internal int BackendVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        // Drawing over a picture that waits for its painter is a first use: it is painted first.
        var pixels = _pixels ?? Pixels;
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        Paint();
        return Read(x, y);
    }

    private Color Read(int x, int y)
    {
        var pixels = _pixels ?? Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, c);
    }

    /// <summary>Blend a filled disc (anti-aliased edge) over the picture.</summary>
    public void FillCircle(float cx, float cy, float r, Color c)
    {
        int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
        int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover > 0f) Blend(x, y, c.WithAlpha(c.A * cover));
            }
        }
    }

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Blend(i, j, c);
    }

    /// <summary>A thick line as a chain of discs.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float width, Color c)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        int steps = Math.Max(1, (int)(len / MathF.Max(0.5f, width * 0.25f)));
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            FillCircle(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, width * 0.5f, c);
        }
    }

    public void Blend(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || c.A <= 0f) return;
        var under = Read(x, y);
        float a = c.A + under.A * (1f - c.A);
        if (a <= 0f) return;
        SetPixel(x, y, new Color(
            (c.R * c.A + under.R * under.A * (1f - c.A)) / a,
            (c.G * c.A + under.G * under.A * (1f - c.A)) / a,
            (c.B * c.A + under.B * under.A * (1f - c.A)) / a,
            a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

using CubeRally.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;

namespace CubeRally.Platform.Window;

internal sealed class GpuTexture
{
    public GpuTexture(GpuTextureCache owner, Texture source)
    {
        Owner = owner;
        Source = source;
    }

    public GpuTextureCache Owner { get; }
    public Texture Source { get; }
    public RTexture Texture;
    public long LastUsedFrame;
}

/// <summary>
/// Game pictures uploaded once, refreshed in place when their version changes. A picture not drawn
/// for ten seconds (a booth's pictures after the hub, a scene's signs after it is gone) is freed,
/// and uploaded again if it comes back, so what stays on the GPU is what was shown lately. A picture with
/// a painter gives back its pixels once uploaded (it is painted again if it comes back), so it is held once, not twice.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const long EvictAfterFrames = 600;

    private readonly List<GpuTexture> _all = new();
    private long _frame;

    public int Count => _all.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (_frame - g.LastUsedFrame < EvictAfterFrames) continue;
            Free(g);
            _all.RemoveAt(i);
        }
    }

    public RTexture Get(Texture texture)
    {
        var g = texture.BackendData as GpuTexture;
        if (g is null || g.Owner != this)
        {
            g = new GpuTexture(this, texture);
            _all.Add(g);
            texture.BackendData = g;
            texture.BackendVersion = -1;
        }
        g.LastUsedFrame = _frame;
        if (texture.BackendVersion != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                if (g.Texture.Id != 0 && g.Texture.Width == texture.Width && g.Texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(g.Texture, pixels);
                }
                else
                {
                    if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
                    var image = new RImage
                    {
                        Data = pixels,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                    };
                    g.Texture = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureFilter(g.Texture, Raylib_cs.TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(g.Texture, Raylib_cs.TextureWrap.Clamp);
                }
            }
            texture.BackendVersion = texture.Version;
            // A painted picture is painted again if it is ever needed after this; until then the GPU's copy is the only one.
            texture.ReleasePixels();
        }
        return g.Texture;
    }

    private static void Free(GpuTexture g)
    {
        if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        g.Texture = default;
        if (ReferenceEquals(g.Source.BackendData, g))
        {
            g.Source.BackendData = null;
            g.Source.BackendVersion = -1;
        }
    }

    public void Dispose()
    {
        foreach (var g in _all) Free(g);
        _all.Clear();
    }
}

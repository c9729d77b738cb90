using CubeRally.Platform.Window;

namespace CubeRally.Tests.Engine;

/// <summary>A region of the UI layer as straight RGBA pixels, nothing drawn; <see cref="Paint"/> covers parts of it.</summary>
internal sealed unsafe class LayerRegion
{
    public readonly PixelRect Region;
    public readonly byte[] Pixels;

    public LayerRegion(PixelRect region)
    {
        Region = region;
        Pixels = new byte[region.Width * region.Height * 4];
    }

    /// <summary>Screen pixels [x0, x1) x [y0, y1), at a coverage.</summary>
    public LayerRegion Paint(int x0, int y0, int x1, int y1, byte alpha = 255)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int at = At(x, y);
                Pixels[at] = 200;
                Pixels[at + 3] = alpha;
            }
        return this;
    }

    public byte Alpha(int x, int y) => Pixels[At(x, y) + 3];

    /// <summary>Where the region has ink (<see cref="UILayerInk"/>).</summary>
    public PixelRect[] InkBands()
    {
        var found = new PixelRect[UILayerInk.MaxPerRegion];
        int n;
        fixed (byte* p = Pixels) n = UILayerInk.Cover(Region, p, found);
        return found[..n];
    }

    /// <summary>Where the region is fully opaque (<see cref="UILayerOpaque"/>).</summary>
    public PixelRect[] OpaqueRects()
    {
        var found = new PixelRect[UILayerOpaque.MaxPerRegion];
        int n;
        fixed (byte* p = Pixels) n = UILayerOpaque.Find(Region, p, found);
        return found[..n];
    }

    private int At(int x, int y) => ((y - Region.Y0) * Region.Width + (x - Region.X0)) * 4;
}

using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>
/// A pictured surface shows its picture where its mesh has texture coordinates; a mesh without them
/// shows the picture's first texel all over, as it always did, whichever way the mesh goes up
/// (alone, merged with other static parts, or in chunks when it is too large for 16-bit indices).
/// </summary>
public sealed class TextureCoordinateTests
{
    // Left half red, right half green.
    private static readonly Texture Halves = new("halves", 8, 8, t =>
    {
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, x < 4 ? new Color(1f, 0f, 0f) : new Color(0f, 1f, 0f));
    });

    /// <summary>A square facing the camera, both windings; padded with unused vertices past 16-bit indices when <paramref name="large"/>.</summary>
    private static Mesh Square(bool uvs, bool large)
    {
        int pad = large ? 70000 : 0;
        var vertices = new Vector3[4 + pad];
        var normals = new Vector3[vertices.Length];
        vertices[0] = new Vector3(-2f, -2f, 0f);
        vertices[1] = new Vector3(2f, -2f, 0f);
        vertices[2] = new Vector3(2f, 2f, 0f);
        vertices[3] = new Vector3(-2f, 2f, 0f);
        for (int i = 4; i < vertices.Length; i++) vertices[i] = Vector3.Zero;
        Array.Fill(normals, -Vector3.UnitZ);
        var mesh = new Mesh(large ? "large square" : "square")
        {
            Vertices = vertices,
            Normals = normals,
            Indices = new[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 },
        };
        mesh.IndexCount = mesh.Indices.Length;
        if (uvs)
        {
            var uv = new Vector2[vertices.Length];
            uv[0] = new Vector2(0f, 1f);
            uv[1] = new Vector2(1f, 1f);
            uv[2] = new Vector2(1f, 0f);
            uv[3] = new Vector2(0f, 0f);
            mesh.Uvs = uv;
        }
        return mesh;
    }

    private static ScreenCapture Draw(bool uvs, bool isStatic, bool large)
    {
        Assert.True(DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false), error);
        var mesh = Square(uvs, large);
        var material = new Material("picture", Color.White) { Texture = Halves, Unlit = true };
        using var host = new GameHost(new HostBackends { Renderer = renderer, Input = new ScriptedInput(), Audio = audio, CatchBehaviourExceptions = false },
            new SceneRegistry().Add(0, w =>
            {
                w.Create("Main Camera").AddComponent(new Camera { Background = new Color(0f, 0f, 1f) });
                w.Create("square", new Vector3(0f, 0f, 10f)).AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = isStatic });
                // A second static part, so a merged batch holds parts with and without coordinates alike.
                w.Create("plain", new Vector3(0f, -4.5f, 12f)).AddComponent(new MeshRenderer { Mesh = Square(false, false), Material = material, Static = isStatic });
            }));
        host.LoadScene(0);
        host.RunFrames(12);
        return ((RaylibRenderer)renderer).Capture();
    }

    [WindowTheory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    public void A_pictured_square_shows_its_picture_only_where_it_has_coordinates(bool uvs, bool isStatic, bool large)
    {
        var shot = Draw(uvs, isStatic, large);
        int row = shot.Height / 2;
        int left = -1, right = -1;
        for (int x = 0; x < shot.Width; x++)
        {
            var p = shot.Pixel(x, row);
            if (p.B > 200 && p.R < 50 && p.G < 50) continue;
            if (left < 0) left = x;
            right = x;
        }
        Assert.True(left >= 0 && right - left > 100, $"the square is not on screen (columns {left}-{right})");
        int span = right - left;
        var west = shot.Pixel(left + span / 8, row);
        var east = shot.Pixel(right - span / 8, row);
        if (uvs)
        {
            Assert.True(west.R > 200 && west.G < 60, $"left side {west}: not the picture's red half");
            Assert.True(east.G > 200 && east.R < 60, $"right side {east}: not the picture's green half");
        }
        else
        {
            // No coordinates: one texel everywhere, the same on both sides.
            Assert.True(Math.Abs(west.R - east.R) <= 2 && Math.Abs(west.G - east.G) <= 2 && Math.Abs(west.B - east.B) <= 2, $"left {west}, right {east}");
            Assert.True(west.R + west.G > 200, $"left {west}: the picture is not shown");
        }
    }
}

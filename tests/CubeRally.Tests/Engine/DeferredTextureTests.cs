/*
 * Checks textures that take a painter callback and run it only when their pixels are needed.
 * Reading, drawing or an explicit Paint starts the painter, and IsPainted tells whether the pixels
 * are there. ReleasePixels drops them only if the painter can make them again, after which the
 * next read repeats the work. The tests count painter runs to tell a kept picture from a repainted
 * one.
 */
using CubeRally.Platform.Rendering;
using Xunit;

namespace CubeRally.Tests.Engine;

/// <summary>Pictures painted on first use: once, on whichever thread asks first, never half-done for another.</summary>
public class DeferredTextureTests
{
    [Fact]
    public void The_painter_runs_once_on_first_read_and_every_reader_sees_the_finished_picture()
    {
        int runs = 0;
        var picture = new Texture("late", 64, 64, t =>
        {
            // Counted atomically, so that painters running side by side by mistake would still be
            // counted correctly.
            Interlocked.Increment(ref runs);
            t.Fill(new Color(1f, 0f, 0f));
            // Slow enough that the other readers arrive while it paints.
            Thread.Sleep(50);
            // The corner is painted last, after the pause, so a reader let in too early would get
            // red instead of blue.
            t.SetPixel(63, 63, new Color(0f, 0f, 1f));
        });
        Assert.False(picture.IsPainted);
        Assert.Equal(0, runs);

        var corners = new Color[8];
        // The raised limit allows up to eight readers at once, all asking for the pixel that is
        // finished last.
        Parallel.For(0, corners.Length, new ParallelOptions { MaxDegreeOfParallelism = corners.Length }, i => corners[i] = picture.GetPixel(63, 63));

        Assert.Equal(1, runs);
        Assert.True(picture.IsPainted);
        Assert.All(corners, c => Assert.Equal(new Color(0f, 0f, 1f), c));
        Assert.Equal(255, picture.Pixels[0]);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_painter_that_fails_leaves_the_picture_as_far_as_it_got_and_is_not_run_again()
    {
        int runs = 0;
        var picture = new Texture("broken", 4, 4, t =>
        {
            runs++;
            t.Fill(new Color(0f, 1f, 0f));
            throw new InvalidOperationException("no layout");
        });
        var error = Console.Error;
        // The error stream is shared by the whole process, so it is silenced only for this failure
        // and put back in the finally block.
        Console.SetError(TextWriter.Null);
        try
        {
            // The painter's exception does not reach the reader, and the green fill done before
            // the throw is kept.
            Assert.Equal(new Color(0f, 1f, 0f), picture.GetPixel(0, 0));
            // A second request must not start the failed painter again, so the count below stays
            // at 1.
            picture.Paint();
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Equal(1, runs);
        Assert.True(picture.IsPainted);
    }

    [Fact]
    public void A_painted_picture_that_gives_back_its_pixels_is_painted_again_the_same_when_next_read()
    {
        int runs = 0;
        var picture = new Texture("again", 16, 16, t =>
        {
            runs++;
            t.Fill(new Color(0f, 0f, 1f));
            t.SetPixel(3, 5, new Color(1f, 1f, 0f));
        });
        // Nothing has been painted yet, so there is nothing to give back.
        Assert.False(picture.ReleasePixels());
        // Reading Pixels runs the painter. The bytes are cloned so that the last check compares
        // two separate paintings.
        var first = (byte[])picture.Pixels.Clone();

        Assert.True(picture.ReleasePixels());
        Assert.False(picture.IsPainted);
        Assert.False(picture.ReleasePixels());
        // Releasing runs no painter; the second run comes only with the read that follows.
        Assert.Equal(1, runs);

        Assert.Equal(new Color(1f, 1f, 0f), picture.GetPixel(3, 5));
        Assert.Equal(2, runs);
        Assert.Equal(first, picture.Pixels);
    }

    [Fact]
    public void Drawing_over_a_picture_that_waits_for_its_painter_paints_it_first_and_keeps_the_stroke()
    {
        var picture = new Texture("under", 8, 8, t => t.Fill(new Color(0f, 1f, 0f)));
        // The fill has to come before the stroke: if the painter ran later, its green would wipe
        // out the red pixel.
        picture.SetPixel(2, 2, new Color(1f, 0f, 0f));
        Assert.True(picture.IsPainted);
        Assert.Equal(new Color(1f, 0f, 0f), picture.GetPixel(2, 2));
        Assert.Equal(new Color(0f, 1f, 0f), picture.GetPixel(3, 3));
    }

    [Fact]
    public void A_plain_picture_keeps_its_pixels_they_are_its_only_copy()
    {
        var picture = new Texture("plain", 2, 2);
        picture.SetPixel(0, 1, new Color(1f, 0f, 1f));
        // Without a painter the pixels could not be made again, so the release is refused and the
        // pixel survives.
        Assert.False(picture.ReleasePixels());
        Assert.Equal(new Color(1f, 0f, 1f), picture.GetPixel(0, 1));
    }

    [Fact]
    public void A_plain_picture_is_painted_from_the_start()
    {
        var picture = new Texture("plain", 2, 2);
        Assert.True(picture.IsPainted);
        picture.SetPixel(1, 1, new Color(1f, 1f, 1f));
        Assert.Equal(new Color(1f, 1f, 1f), picture.GetPixel(1, 1));
    }
}

public class LogoPictureTests
{
    [Fact]
    public void The_screens_logo_is_painted_when_first_drawn_and_looks_as_one_painted_at_once()
    {
        var logo = CubeRally.Content.LogoPicture.Get();
        var atOnce = CubeRally.Content.LogoPicture.Draw(256);
        // Reading logo.Pixels here is what makes sure the logo is painted, so IsPainted is checked
        // only afterwards. Equal arrays also mean that Get gives a picture with as many pixels as
        // Draw(256).
        Assert.Equal(atOnce.Pixels, logo.Pixels);
        Assert.True(logo.IsPainted);
    }
}

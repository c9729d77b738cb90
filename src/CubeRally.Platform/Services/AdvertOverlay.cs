/*
 * Paints a rewarded advert over the whole screen from the live state of one LocalRewardedAdvert,
 * and hands presses back to it. The overlay keeps no clock of its own: Draw reads the watched time
 * afresh on each call, and the cube animation, progress bar and countdowns all follow from it.
 * Sizes are fractions of the screen, so the layout adapts to any resolution. Later shapes cover
 * earlier ones, which makes the order of the draw calls matter.
 */
using CubeRally.Platform.Rendering;
using CubeRally.Platform.UI;

namespace CubeRally.Platform.Services;

/// <summary>
/// The full-screen advert the local service shows: a short spot for the game's own paint shop,
/// with the time left to the reward, a progress bar and a close button once it may close.
/// </summary>
internal sealed class AdvertOverlay : IScreenOverlay
{
    private static readonly Color Backdrop = Color.FromBytes(24, 32, 64);
    private static readonly Color Band = Color.FromBytes(34, 46, 90);
    private static readonly Color Title = Color.FromBytes(255, 214, 64);
    private static readonly Color Text = Color.FromBytes(235, 240, 255);
    private static readonly Color Dim = Color.FromBytes(150, 160, 200);
    private static readonly Color BarBack = Color.FromBytes(12, 16, 32);
    private static readonly Color BarFill = Color.FromBytes(90, 220, 120);
    private static readonly Color ButtonFill = Color.FromBytes(240, 240, 248);
    private static readonly Color ButtonText = Color.FromBytes(24, 32, 64);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// One cube is drawn per entry, left to right; DrawCubes centres the row from the array's
    /// length, so colours can be added or removed here alone.
    /// </summary>
    private static readonly Color[] Paints =
    [
        Color.FromBytes(230, 60, 60), Color.FromBytes(250, 150, 40), Color.FromBytes(250, 220, 60),
        Color.FromBytes(80, 200, 90), Color.FromBytes(60, 150, 240), Color.FromBytes(170, 90, 230),
    ];

    private readonly LocalRewardedAdvert _advert;
    private readonly string[] _rewardIn;
    private readonly string[] _closeIn;

    public AdvertOverlay(LocalRewardedAdvert advert)
    {
        _advert = advert;
        // Countdown texts made once, so drawing a frame builds no strings.
        _rewardIn = Countdown("Reward in ", advert.AdvertSeconds);
        _closeIn = Countdown("Close in ", advert.ClosableAfterSeconds);
    }

    public bool Visible => _advert.State == AdvertState.Showing;

    /// <summary>Where the close button sits on a screen of this size.</summary>
    public static ScreenRect CloseButton(int screenWidth, int screenHeight)
    {
        // The 48 floor takes over on screens less than about 533 high. At 1920 by 1080 the button
        // is 97.2 wide with a margin of about 34, which puts its left edge near 1788.8.
        float size = MathF.Max(48f, screenHeight * 0.09f);
        float margin = size * 0.35f;
        return new ScreenRect(screenWidth - size - margin, margin, size, size);
    }

    /// <summary>
    /// No hit test is done here: the advert gets the raw point, and the result is true wherever the
    /// press lands.
    /// </summary>
    public bool Press(float x, float y)
    {
        _advert.Press(x, y);
        return true;
    }

    public void Draw(IDraw2D draw)
    {
        float w = draw.ScreenWidth, h = draw.ScreenHeight;
        float t = _advert.Watched;
        draw.FillRect(0f, 0f, w, h, Backdrop);
        // Only odd strips are painted, leaving the backdrop visible between them; at height 600
        // the bands start at 100, 300 and 500.
        for (int i = 0; i < 6; i++)
        {
            if ((i & 1) == 0) continue;
            draw.FillRect(0f, h * i / 6f, w, h / 6f, Band);
        }

        DrawCubes(draw, w, h, t);

        draw.DrawText("NEW PAINT IN THE GARAGE", w * 0.5f, h * 0.22f, h * 0.08f, Title, centered: true);
        string line = _advert.WasClicked ? "Thanks for looking! The garage is waiting in the hub." : "Drive into a garage booth and give your car a colour of its own.";
        draw.DrawText(line, w * 0.5f, h * 0.34f, h * 0.035f, Text, centered: true);
        draw.DrawText("Advert", 16f, 14f, h * 0.03f, Dim, centered: false);

        float barY = h * 0.9f, barH = MathF.Max(8f, h * 0.015f);
        // Clamped because the watched time can run past the advert's length, which would push the
        // fill beyond its track. At 1.2 of 5 seconds the bar stands at 24% and the text reads
        // "Reward in 4".
        float progress = Math.Clamp(t / _advert.AdvertSeconds, 0f, 1f);
        draw.FillRect(w * 0.1f, barY, w * 0.8f, barH, BarBack);
        draw.FillRect(w * 0.1f, barY, w * 0.8f * progress, barH, BarFill);
        string reward = progress >= 1f ? "Reward earned" : _rewardIn[Index(_advert.AdvertSeconds - t, _rewardIn.Length)];
        draw.DrawText(reward, w * 0.5f, barY - h * 0.05f, h * 0.035f, Text, centered: true);

        var close = CloseButton((int)w, (int)h);
        if (_advert.MayClose)
        {
            draw.FillRect(close.X, close.Y, close.Width, close.Height, ButtonFill);
            draw.DrawText("X", close.X + close.Width * 0.5f, close.Y + close.Height * 0.5f, close.Height * 0.6f, ButtonText, centered: true);
            draw.DrawText("Enter or Esc", close.X + close.Width * 0.5f, close.Y + close.Height * 1.1f, h * 0.025f, Dim, centered: true);
        }
        else
        {
            string wait = _closeIn[Index(_advert.ClosableAfterSeconds - t, _closeIn.Length)];
            // Centred one button width left of the button's middle, which keeps the longer text
            // away from the right screen edge.
            draw.DrawText(wait, close.X + close.Width * 0.5f - close.Width, close.Y + close.Height * 0.3f, h * 0.03f, Dim, centered: true);
        }
    }

    private static void DrawCubes(IDraw2D draw, float w, float h, float t)
    {
        float size = h * 0.09f;
        float gap = size * 0.5f;
        // Six cubes have five gaps between them: at height 1000 that is 6 * 90 + 5 * 45 = 765.
        float total = Paints.Length * size + (Paints.Length - 1) * gap;
        float x0 = (w - total) * 0.5f;
        float floor = h * 0.7f;
        for (int i = 0; i < Paints.Length; i++)
        {
            // Each cube hops in turn, like cars rolling out of the paint booth.
            float phase = t * 3f - i * 0.6f;
            // The absolute value turns the sine's lower half into another hop, so a cube never
            // sinks below the floor. Neighbours are 0.6 / 3 = 0.2 seconds apart, and the peak is
            // 1.2 cube sizes.
            float hop = MathF.Abs(MathF.Sin(phase)) * size * 1.2f;
            float x = x0 + i * (size + gap);
            // The shadow ignores the hop and stays on the floor, and is drawn first so the cube
            // covers it on landing.
            draw.FillRect(x + size * 0.1f, floor + size * 0.15f, size, size * 0.25f, Shadow);
            draw.FillRect(x, floor - size - hop, size, size, Paints[i]);
        }
    }

    /// <summary>
    /// Rounding up makes the last second read 1, with 0 only once no time is left. The clamp keeps
    /// overrun, or a wait longer than the prepared texts, inside the array.
    /// </summary>
    private static int Index(float secondsLeft, int count) => Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, count - 1);

    private static string[] Countdown(string prefix, float seconds)
    {
        // The extra entry is for 0, so 5 seconds gives six texts and the array is never empty,
        // which Index relies on. Durations over 600 share the last text until the time left drops
        // below that.
        int n = Math.Clamp((int)MathF.Ceiling(seconds), 0, 600) + 1;
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}

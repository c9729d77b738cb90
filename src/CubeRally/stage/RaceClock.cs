using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>
/// The running race clock, a setting (off by default: the time then shows only at the end). While the
/// race clock runs it shows the time so far where the start information was, as "mm:ss:hh", cut (not
/// rounded) to the hundredth like a stopwatch. It writes its digits into a fixed buffer: nothing is
/// allocated a frame.
/// </summary>
public sealed class RaceClock : Behaviour
{
    public StageTimer Timer = null!;
    /// <summary>The clock's panel; its label is the first text under it.</summary>
    public GameObject Panel = null!;

    private readonly char[] _chars = new char[12];
    private UIText? _label;

    protected override void Awake() => _label = Panel.GetComponentInChildren<UIText>();

    protected override void LateUpdate()
    {
        bool show = GameSettings.Current.RaceClock && Timer.Timer;
        if (Panel.ActiveSelf != show) Panel.SetActive(show);
        if (!show) return;
        // The start line of the run's time says the same thing, still at zero: the clock takes its place.
        if (Timer.YourTime.ActiveSelf) Timer.YourTime.SetActive(false);
        int n = Write(_chars, Timer.Ymin, Timer.Ysec, Timer.Ymil);
        _label?.SetText(_chars.AsSpan(0, n));
    }

    /// <summary>Writes "mm:ss:hh" (three or more minute digits past 99) into <paramref name="into"/>; the length written.</summary>
    public static int Write(Span<char> into, float min, float sec, float mil)
    {
        long total = (long)Math.Floor(((double)min * 60.0 + sec) * 100.0 + mil);
        if (total < 0) total = 0;
        long m = total / 6000, s = total / 100 % 60, h = total % 100;
        int digits = 2;
        for (long t = m; t >= 100; t /= 10) digits++;
        int at = 0;
        for (int i = digits - 1; i >= 0; i--)
        {
            into[at + i] = (char)('0' + m % 10);
            m /= 10;
        }
        at += digits;
        into[at++] = ':';
        into[at++] = (char)('0' + s / 10);
        into[at++] = (char)('0' + s % 10);
        into[at++] = ':';
        into[at++] = (char)('0' + h / 10);
        into[at++] = (char)('0' + h % 10);
        return at;
    }
}

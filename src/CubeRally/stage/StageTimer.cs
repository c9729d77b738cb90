using System.Globalization;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;
using CubeRally.Services;
using CubeRally.Shell;

namespace CubeRally.Stage;

/// <summary>
/// The race clock: started, half-way hidden and stopped by the checkpoints. When it stops it shows
/// the run's time, compares it with the track's best time and, for a faster run, saves the new best
/// time and the completion flag one second later.
/// </summary>
public sealed class StageTimer : Behaviour
{
    public enum Race { Idle = 0, Won = 1, Lost = 2 }

    public const string TestDriveResult = "Test drive";

    public Race RaceState = Race.Idle;
    public float Ymin;
    public float Ysec;
    public float Ymil;
    public GameObject YourTime = null!;
    public GameObject Imager = null!;
    public GameObject Result = null!;
    public GameObject BestTime = null!;
    public bool Timer;
    public string[] AllBestTimes = Array.Empty<string>();

    private static readonly long NoTimeHundredths = ParseHundredths(KeysManager.NoTime)!.Value;

    private GamePause? _pause;

    protected override void Start() => Invoke(nameof(GetBestTime), 1f);

    protected override void Update()
    {
        _pause ??= World.FindObjectOfType<GamePause>();
        if (_pause is { Pause: true } || !Timer) return;
        TimerRun();
    }

    public void TimerStart()
    {
        Ymin = 0f;
        Ysec = 0f;
        Ymil = 0f;
        Timer = true;
    }

    public void TimerMid()
    {
        YourTime.SetActive(false);
        Imager.SetActive(false);
        BestTime.SetActive(false);
    }

    public void TimerEnd()
    {
        Timer = false;
        YourTime.SetActive(true);
        Result.SetActive(true);
        BestTime.SetActive(true);
        SetLabel(YourTime, "Your Time " + TimeText(Ymin, Ysec, Ymil));
        WinLose();
    }

    /// <summary>
    /// "mm:ss:hh", at least two digits each (a 100-minute run has three), from the run rounded to the
    /// nearest hundredth (halves up). Rounding the whole run, not each counter, keeps 59.996 seconds
    /// from reading "00:59:100".
    /// </summary>
    public static string TimeText(float min, float sec, float mil)
    {
        long total = RunHundredths(min, sec, mil);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", total / 6000, total / 100 % 60, total % 100);
    }

    /// <summary>Hundredths of a second in a stored "mm:ss:hh" element; null when it cannot be read.</summary>
    public static long? ParseHundredths(string? element)
    {
        if (element is null) return null;
        var parts = element.Split(':');
        if (parts.Length < 3) return null;
        if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long m)) return null;
        if (!long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long s)) return null;
        if (!long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long h)) return null;
        return (m * 60 + s) * 100 + h;
    }

    /// <summary>
    /// The run in whole hundredths, rounded as it is shown and saved (halves up). The win is judged on
    /// this same value: judging on another rounding could call a run a win and save the old best again.
    /// </summary>
    public static long RunHundredths(float min, float sec, float mil) =>
        (long)Math.Round(((double)min * 60.0 + sec) * 100.0 + mil, MidpointRounding.AwayFromZero);

    /// <summary>The event a won run logs: the track index with the digit 1 appended.</summary>
    public static string WonEventName(int trackIndex) => AnalyticsNames.TrackWon(trackIndex);

    /// <summary>
    /// The current track's best-time element as shown and compared: a missing or damaged element
    /// reads as no time yet, the same value a run is judged against.
    /// </summary>
    public static string CurrentBest()
    {
        string? stored = DashList.ElementAt(KeysManager.BestTime, KeysManager.TrackIndex);
        return ParseHundredths(stored) is null ? KeysManager.NoTime : stored!;
    }

    private void GetBestTime() => SetLabel(BestTime, BestTimeLine());

    /// <summary>What the best-time label says: the track's best time, or that a test drive keeps none.</summary>
    public static string BestTimeLine() =>
        Tracks.TestDrive.Drives(KeysManager.TrackIndex) ? TestDriveLine : "Best Time " + CurrentBest();

    public const string TestDriveLine = "Test drive: no time is saved";

    private void TimerRun()
    {
        Ymil += 100f * Time.DeltaTime;
        // The excess over a whole second is carried, not dropped: dropping it made the clock lose a
        // little at every wrap, more the higher the frame rate, so best times depended on the display.
        while (Ymil >= 100f)
        {
            Ymil -= 100f;
            Ysec += 1f;
            if (Ysec > 59f)
            {
                Ysec = 0f;
                Ymin += 1f;
            }
        }
    }

    private void WinLose()
    {
        // A best time that cannot be read counts as none yet, so the run can still be won and repair it.
        long best = ParseHundredths(CurrentBest()) ?? NoTimeHundredths;
        long run = RunHundredths(Ymin, Ysec, Ymil);
        if (Tracks.TestDrive.Drives(KeysManager.TrackIndex))
        {
            // A test drive of the editor's track: no best time to beat, nothing saved, no reward to win.
            SetLabel(Result, TestDriveResult);
            RaceState = Race.Lost;
            return;
        }
        if (run < best)
        {
            SetLabel(Result, "You Win");
            YouWin();
            World.Analytics?.LogEvent(WonEventName(KeysManager.TrackIndex));
        }
        else
        {
            SetLabel(Result, "You Lose");
            RaceState = Race.Lost;
        }
    }

    private void YouWin()
    {
        RaceState = Race.Won;
        Invoke(nameof(SaveBestTime), 1f);
        Invoke(nameof(SaveCompletedLevel), 1f);
    }

    private void SaveBestTime()
    {
        AllBestTimes = (KeysManager.BestTime ?? "").Split(DashList.Separator);
        int index = KeysManager.TrackIndex;
        if (index < 0) return;
        if (AllBestTimes.Length <= index)
        {
            // A list saved short is padded with "no time yet" rather than failing the save.
            int old = AllBestTimes.Length;
            Array.Resize(ref AllBestTimes, index + 1);
            for (int i = old; i < AllBestTimes.Length; i++) AllBestTimes[i] = KeysManager.NoTime;
        }
        AllBestTimes[index] = TimeText(Ymin, Ysec, Ymil);
        World.FindObjectOfType<KeysManager>()?.SetBestTime(string.Join(DashList.Separator, AllBestTimes));
    }

    private void SaveCompletedLevel()
    {
        string list = DashList.WithElement(KeysManager.CompletedTracks, KeysManager.TrackIndex, "1", "0");
        World.FindObjectOfType<KeysManager>()?.SetStageComplete(list);
    }

    private static void SetLabel(GameObject? target, string text)
    {
        var label = target?.GetComponentInChildren<UIText>();
        if (label is not null) label.Text = text;
    }
}

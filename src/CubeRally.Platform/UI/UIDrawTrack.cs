namespace CubeRally.Platform.UI;

/// <summary>
/// What the window's UI pass remembers of a widget between frames: where its drawing steps were in
/// the last frame's list, when they last changed, and the measured width of its text.
/// </summary>
internal struct UIDrawTrack
{
    public long SeenFrame;
    public int RunStart;
    public int RunCount;
    public long ChangedFrame;
    public long LiveUntil;

    public int MeasuredVersion;
    public float MeasuredPx;
    public bool MeasuredBold;
    public float MeasuredWidth;
}

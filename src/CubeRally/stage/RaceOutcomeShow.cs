using CubeRally.Car;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Stage;

/// <summary>
/// Makes a win and a loss look and sound different the moment the clock decides: a win turns the
/// result in the win colour, throws a burst of cubes up round the car and plays a rising chime; a
/// loss turns it a muted colour and plays a falling tone. The words stay the clock's own.
/// </summary>
public sealed class RaceOutcomeShow : Behaviour
{
    public StageTimer Timer = null!;
    public UIText Result = null!;
    /// <summary>Also worded for the outcome by the result panels (optional).</summary>
    public UIText? OkLine;
    public AudioSource Sound = null!;
    public AudioClip WinClip = null!;
    public AudioClip LoseClip = null!;
    public Color WinColor;
    public Color LoseColor;
    public Template Burst = null!;

    private StageTimer.Race _shown = StageTimer.Race.Idle;

    public StageTimer.Race Shown => _shown;

    protected override void Update()
    {
        var state = Timer.RaceState;
        if (state == _shown) return;
        _shown = state;
        if (state == StageTimer.Race.Won) Won();
        else if (state == StageTimer.Race.Lost) Lost();
    }

    private void Won()
    {
        Result.Color = WinColor;
        if (OkLine is not null) OkLine.Color = WinColor;
        Sound.Clip = WinClip;
        Sound.Play();
        var car = World.FindWithTag(PlayerBody.Tag);
        if (car is not null) World.Instantiate(Burst, car.Transform.Position + new System.Numerics.Vector3(0f, 0.8f, 0f), System.Numerics.Quaternion.Identity);
    }

    private void Lost()
    {
        Result.Color = LoseColor;
        if (OkLine is not null) OkLine.Color = LoseColor;
        Sound.Clip = LoseClip;
        Sound.Play();
    }
}

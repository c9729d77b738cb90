using System.Numerics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.UI;

namespace CubeRally.Stage;

/// <summary>A short "GO" that swells and fades the moment the countdown lets the car go.</summary>
public sealed class GoFlash : Behaviour
{
    public const string Text = "GO";
    public const float Seconds = 0.8f;

    /// <summary>The flash's own object (a label, and whatever hangs under it).</summary>
    public GameObject Panel = null!;
    public UIText Label = null!;

    private float _left = -1f;

    public bool Showing => _left > 0f;

    protected override void Awake() => Panel.SetActive(false);

    public void Show()
    {
        _left = Seconds;
        Label.Text = Text;
        Panel.SetActive(true);
        Animate();
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            Panel.SetActive(false);
            return;
        }
        Animate();
    }

    private void Animate()
    {
        float t = 1f - _left / Seconds;
        // Pops in large, settles a little, fades over its last half.
        float scale = 1f + 0.35f * MathF.Sin(MathF.Min(1f, t * 3f) * MathF.PI * 0.5f);
        Panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Label.Alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
    }
}

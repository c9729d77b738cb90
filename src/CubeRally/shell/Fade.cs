/*
 * Animates the cover's opacity with tweens and loads scene 0 once it is opaque. Awake looks up the
 * image and text components and stores the two completion callbacks, so it must run before either
 * fade method. FadeAppear ends in ChangeScene, and FadeDisappear ends in StuffDisable.
 */
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Tweens;
using CubeRally.Platform.UI;

namespace CubeRally.Shell;

/// <summary>
/// The full-screen panel faded in before a scene change and out when a scene opens.
/// The end of the fade-in loads the loader scene.
/// </summary>
public sealed class Fade : Behaviour
{
    public GameObject FadePanel = null!;
    public GameObject LogoImage = null!;
    public GameObject LoadingText = null!;
    public AudioSource AudioPlayer = null!;
    public Material Main2 = null!;

    private UIImage? _panel;
    private UIImage? _logo;
    private UIText? _text;
    private Action? _changeScene;
    private Action? _stuffDisable;

    protected override void Awake()
    {
        _panel = FadePanel.GetComponent<UIImage>();
        _logo = LogoImage.GetComponent<UIImage>();
        _text = LoadingText.GetComponent<UIText>();
        _changeScene = ChangeScene;
        _stuffDisable = StuffDisable;
    }

    protected override void Start()
    {
        if (_panel is not null) _panel.Color = Main2.Color;
    }

    public void FadeAppear()
    {
        AudioPlayer.Play();
        // An earlier FadeDisappear leaves the parts disabled, so they are enabled again before
        // their opacity is raised.
        SetParts(true);
        World.Tweens.Alpha(FadePanel, 1f, 2f).SetFrom(0f).SetEase(Ease.InOutSine).OnComplete(_changeScene!);
        // Logo and text wait 1.9 and take 0.1, finishing with the panel at 2.0.
        // GamePause.QuitDelay is also 1.9 and has to stay below the panel's length, or the scene
        // would change before the quit.
        World.Tweens.Alpha(LogoImage, 1f, 0.1f).SetFrom(0f).SetEase(Ease.InOutSine).SetDelay(1.9f);
        World.Tweens.Alpha(LoadingText, 1f, 0.1f).SetFrom(0f).SetEase(Ease.InOutSine).SetDelay(1.9f);
    }

    public void FadeDisappear()
    {
        AudioPlayer.Play();
        World.Tweens.Alpha(LogoImage, 0f, 0.1f).SetFrom(1f).SetEase(Ease.InOutSine);
        World.Tweens.Alpha(LoadingText, 0f, 0.1f).SetFrom(1f).SetEase(Ease.InOutSine);
        // The panel's tween is the longest, so the parts are disabled only after it, when the logo
        // and text have long faded.
        World.Tweens.Alpha(FadePanel, 0f, 2f).SetFrom(1f).SetEase(Ease.InOutSine).OnComplete(_stuffDisable!);
    }

    /// <summary>
    /// The destination is not passed here: GamePause stores it in KeysManager.SceneIndex before
    /// calling FadeAppear.
    /// </summary>
    private void ChangeScene() => World.LoadScene(0);

    private void StuffDisable() => SetParts(false);

    private void SetParts(bool on)
    {
        if (_panel is not null) _panel.Enabled = on;
        if (_logo is not null) _logo.Enabled = on;
        if (_text is not null) _text.Enabled = on;
    }
}

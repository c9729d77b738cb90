namespace CubeRally.Platform.Tweens;

/// <summary>Something whose alpha a tween can animate (images, labels).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

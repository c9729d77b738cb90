using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Hub;

/// <summary>The hub keeps its day look: the shared base material back to white, whatever the last stage left.</summary>
public sealed class MenuLight : Behaviour
{
    public Material Base = null!;

    protected override void Start()
    {
        if (Base is not null) Base.Color = Color.White;
    }
}

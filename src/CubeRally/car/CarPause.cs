using System.Numerics;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Car;

/// <summary>
/// Freezes the car in place (velocities saved, gravity off) and lets it go again with exactly the
/// velocities it had. The pause menu and the "p" key share the one toggle.
/// </summary>
public sealed class CarPause : Behaviour
{
    public Rigidbody rbb = null!;
    public Vector3 velo;
    public Vector3 anglo;
    public bool Paused;

    private GamePause? _menu;

    protected override void Start() => _menu = World.FindObjectOfType<GamePause>();

    protected override void Update()
    {
        if (!World.Input.GetActionDown(InputAction.Freeze)) return;
        // While the menu is open the car must stay frozen: a thaw here would let it fall behind
        // the menu and the menu's resume would then freeze it again.
        if (_menu is { Pause: true }) return;
        TogglePause();
    }

    public void TogglePause()
    {
        if (rbb is null) return;
        if (Paused)
        {
            rbb.Velocity = velo;
            rbb.AngularVelocity = anglo;
            rbb.UseGravity = true;
            Paused = false;
        }
        else
        {
            velo = rbb.Velocity;
            anglo = rbb.AngularVelocity;
            // Both velocities to zero, and nothing of the last step's gravity still to come.
            rbb.Stop();
            rbb.UseGravity = false;
            Paused = true;
        }
    }
}

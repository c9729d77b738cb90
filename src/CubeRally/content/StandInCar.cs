/*
 * Builds two placeholder car templates that differ in name and body colour. Each template's
 * callback puts together body, collider, mesh and driving on the root it is given, then hands over
 * to CarRig for the rest.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;

namespace CubeRally.Content;

/// <summary>A plain boxy car used until the real car models are wired in.</summary>
public static class StandInCar
{
    public static readonly Template[] All = { Make("Stand-in Car Red", Palette.Red), Make("Stand-in Car Teal", Palette.Teal) };

    private static Template Make(string name, Color color) => new(name, root =>
    {
        // Kept in a variable because CarRig.AddTo needs this same body. Freezing X and Z leaves
        // the car free to turn about Y but not to tip over.
        var body = root.AddComponent(new Rigidbody { Mass = 1f, Drag = 0.5f, AngularDrag = 2f, Constraints = FreezeRotation.XZ });
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.35f, 0f), Size = new Vector3(1f, 0.7f, 2f) });
        var mesh = new MeshBuilder()
            .Box(new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.4f, 2f), color)
            .Box(new Vector3(0f, 0.65f, -0.15f), new Vector3(0.8f, 0.3f, 1f), Palette.White)
            .Build(name);
        root.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(name, Color.White) });
        root.AddComponent<CarMove>();
        CarRig.AddTo(root, body);
    });
}

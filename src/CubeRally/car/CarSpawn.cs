using System.Numerics;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Car;

/// <summary>
/// Copies the chosen car model into the scene when it starts (hub: at the remembered spawn point;
/// stage: at the stage's start, facing +X) and swaps the car in play for another model on the spot.
/// </summary>
public sealed class CarSpawn : Behaviour
{
    /// <summary>The car templates by model (the saved car index).</summary>
    public Template[] car = Array.Empty<Template>();

    /// <summary>Hub: indexed by the saved spawn location. Stage: only <see cref="StageSpawnIndex"/> is used.</summary>
    public Vector3[] SpawnPoints = Array.Empty<Vector3>();

    public const int StageSpawnIndex = 4;
    public const float StageYaw = 90f;
    public const float HubCameraHeight = 13.35f;

    /// <summary>
    /// A car model chosen for this run only (the command line's car choice), used instead of the
    /// saved one and never stored; -1 for none. A real choice (<see cref="ChangeCar"/>) ends it.
    /// </summary>
    public static int CarOverride = -1;

    /// <summary>Development builds: this key cycles through the models without touching the save.</summary>
    public const Key DebugNextCarKey = Key.C;

    internal static void ResetStatics() => CarOverride = -1;

    /// <summary>The scene's one spawner, facing <paramref name="yawDegrees"/> (the hub car's heading).</summary>
    public static CarSpawn AddTo(World world, Template[] cars, Vector3[] spawnPoints, float yawDegrees = 0f)
    {
        var go = world.Create("CarSpawn");
        go.Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        var spawn = go.AddComponent<CarSpawn>();
        spawn.car = cars;
        spawn.SpawnPoints = spawnPoints;
        return spawn;
    }

    protected override void Start() => SpawnStart();

    protected override void Update()
    {
        if (World.IsDevelopmentBuild && World.Input.GetKeyDown(DebugNextCarKey) && car.Length > 0)
        {
            CarOverride = (KeysManager.CarIndex + 1) % car.Length;
            KeysManager.CarIndex = CarOverride;
            Swap(CarOverride);
        }
    }

    public void SpawnStart()
    {
        if (car.Length == 0) return;
        if (CarOverride >= 0) KeysManager.CarIndex = CarOverride;
        switch (World.ActiveSceneIndex)
        {
            case 1:
            {
                var at = SpawnPosition(KeysManager.SpawnLocation);
                CarPaint.ApplySaved(ModelIndex(KeysManager.CarIndex));
                World.Instantiate(Model(KeysManager.CarIndex), at, Transform.Rotation);
                var cam = World.MainCamera?.Transform;
                if (cam is not null)
                {
                    // Spawn location 1 is the plaza, which the camera frames from over the origin.
                    var under = KeysManager.SpawnLocation == 1 ? Vector3.Zero : at;
                    cam.Position = under + new Vector3(0f, HubCameraHeight, 0f);
                }
                break;
            }
            case 2:
                CarPaint.ApplySaved(ModelIndex(KeysManager.CarIndex));
                World.Instantiate(Model(KeysManager.CarIndex), SpawnPosition(StageSpawnIndex), Mathx.Euler(0f, StageYaw, 0f));
                break;
        }
    }

    /// <summary>Swaps the car in play for model <paramref name="CarNum"/> where it stands, and stores the choice.</summary>
    public void ChangeCar(int CarNum)
    {
        if (CarNum < 0 || CarNum >= car.Length) return;
        CarOverride = -1;
        KeysManager.CarIndex = CarNum;
        var keys = World.FindObjectOfType<KeysManager>();
        Swap(CarNum, keys);
    }

    private void Swap(int model, KeysManager? keys = null)
    {
        var old = World.FindWithTag(PlayerBody.Tag);
        Vector3 position;
        Quaternion rotation;
        if (old is not null)
        {
            position = old.Transform.Position;
            rotation = old.Transform.Rotation;
            // Destruction waits for the end of the frame; taken out of play now, the old car
            // cannot shove the new one in this frame's steps, nor answer to a "Player" lookup.
            old.SetActive(false);
            World.Destroy(old);
        }
        else
        {
            position = SpawnPosition(World.ActiveSceneIndex == 2 ? StageSpawnIndex : KeysManager.SpawnLocation);
            rotation = Transform.Rotation;
        }
        keys?.SetCarIndex(model);
        CarPaint.ApplySaved(ModelIndex(model));
        World.Instantiate(Model(model), position, rotation);
    }

    // A saved index that no longer fits the scene's lists falls back to the first entry rather than
    // leaving the player without a car.
    private Template Model(int index) => car[ModelIndex(index)];

    private int ModelIndex(int index) => index >= 0 && index < car.Length ? index : 0;

    private Vector3 SpawnPosition(int index)
    {
        if (SpawnPoints.Length == 0) return Transform.Position;
        return SpawnPoints[index >= 0 && index < SpawnPoints.Length ? index : 0];
    }
}

using System.Diagnostics;
using CubeRally.Hub;
using CubeRally.Platform.Host;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;

/// <summary>
/// The wallet's coin cubes in the hub: the frame cost and managed bytes while twenty cubes fly to
/// the car (before any of them pays), and the whole pay-out until the last cube has credited.
/// </summary>
public static class WalletBench
{
    private const int Cubes = 20;

    public static int Run(TextWriter output)
    {
        using var host = new GameHost(new HostBackends { Store = new MemoryKeyValueStore(), RandomSeed = 1 }, GameScenes.Create());
        GameStatics.ResetAll();
        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(300); // warm up: JIT, meshes, first-frame hooks
        var wallet = host.World.FindObjectOfType<CoinsManager>()!;

        // A first pay-out warms the cube template and the credit path.
        wallet.AddCoins(Cubes);
        host.RunUntil(() => KeysManager.Coins >= Cubes, 30);
        int start = KeysManager.Coins;

        wallet.AddCoins(Cubes);
        host.RunFrames(2);
        int flying = 0;
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        while (KeysManager.Coins == start && flying < 600)
        {
            host.RunFrame();
            flying++;
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{Cubes} coin cubes in flight: {clock.Elapsed.TotalMilliseconds * 1000 / flying:0.0} us a frame, {(double)bytes / flying:0.0} bytes a frame over {flying} frames");

        clock.Restart();
        int frames = 0;
        while (KeysManager.Coins < start + Cubes && frames < 1800)
        {
            host.RunFrame();
            frames++;
        }
        clock.Stop();
        bool paid = KeysManager.Coins == start + Cubes;
        output.WriteLine($"pay-out after the first credit: {frames} frames ({frames / 60.0:0.00} s game time), {clock.Elapsed.TotalMilliseconds:0.0} ms, {(paid ? "all paid" : "NOT all paid")}");
        return paid ? 0 : 1;
    }
}

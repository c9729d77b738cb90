namespace CubeRally.Bench;

public static class BenchMain
{
    public static int Main(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "";
        switch (what)
        {
            case "render": RenderBench.Run(Console.Out); return 0;
        }
        Console.Error.WriteLine("usage: dotnet run --project bench/CubeRally.Bench -c Release -- render");
        return 1;
    }
}

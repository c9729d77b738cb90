public static class BenchMain
{
    public static void Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "tracks") TrackBench.Run(Console.Out);
    }
}

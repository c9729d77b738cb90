public static class BenchMain { public static void Main(string[] args) { if (args.Length > 0 && args[0] == "physics") PhysicsBench.Run(System.Console.Out); } }

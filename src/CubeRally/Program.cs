using CubeRally.App;
using CubeRally.Platform.Window;

NativeHeap.GiveLargeBlocksTheirOwnMappings();
return CommandLineApp.Run(args, Console.Out, Console.Error);

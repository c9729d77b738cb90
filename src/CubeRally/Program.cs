/*
 * Runs two preparation steps, then the command line, whose result becomes the exit code.
 */
using CubeRally.App;
using CubeRally.Platform.Window;

NativeHeap.GiveLargeBlocksTheirOwnMappings();
LaunchStart.Begin(args);
return CommandLineApp.Run(args, Console.Out, Console.Error);

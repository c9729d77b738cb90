using CubeRally.App;

return CommandLineApp.Run(args, Console.Out, Console.Error);

namespace CubeRally.Platform; internal static class PlatformInfo { }

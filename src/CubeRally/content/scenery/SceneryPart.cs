using System.Numerics;

namespace CubeRally.Content.Scenery;

/// <summary>One prop of a track's scenery (an islet with its palms, a mesa, a pier, a cloud...) and the box it fills.</summary>
public readonly record struct SceneryPart(string Kind, Vector3 Min, Vector3 Max);

using System.Collections;
using CubeRally.Platform.Rendering;
using CubeRally.Tracks;

namespace CubeRally.Content;

/// <summary>
/// The pictures of every track index, drawn when first asked for: drawing all forty at once
/// would hold up the stage's first frame for over a second.
/// </summary>
public sealed class TrackPictureList : IReadOnlyList<Texture?>
{
    public static readonly TrackPictureList All = new(40);

    public TrackPictureList(int count) => Count = count;

    public int Count { get; }

    public Texture? this[int index] => (uint)index < (uint)Count ? TrackPictures.Get(index) : null;

    public IEnumerator<Texture?> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

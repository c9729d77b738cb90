namespace CubeRally.Platform.Storage;

/// <summary>One stored value: an integer or a string, never both.</summary>
internal readonly struct StoreEntry
{
    public readonly bool IsText;
    public readonly int Number;
    public readonly string? Text;

    private StoreEntry(bool isText, int number, string? text)
    {
        IsText = isText;
        Number = number;
        Text = text;
    }

    public static StoreEntry Of(int value) => new(false, value, null);

    public static StoreEntry Of(string value) => new(true, 0, value);
}

using CubeRally.Platform.Input;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Input;

/// <summary>The window's keyboard: every key the game can name is read from its own physical key.</summary>
public sealed class WindowKeyMapTests
{
    [Fact]
    public void Every_game_key_reads_a_device_key_of_its_own()
    {
        var map = RaylibInput.BuildMap();
        var seen = new Dictionary<int, Key>();
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            int code = (int)map[(int)k];
            Assert.True(code != 0, $"{k} is read from no key");
            Assert.False(seen.TryGetValue(code, out var other), $"{k} and {other} read the same key");
            seen[code] = k;
        }
    }

    // Device codes follow the printed character where there is one (letters, digits, punctuation).
    [Theory]
    [InlineData(Key.A, 'A')]
    [InlineData(Key.W, 'W')]
    [InlineData(Key.Z, 'Z')]
    [InlineData(Key.Alpha0, '0')]
    [InlineData(Key.Alpha9, '9')]
    [InlineData(Key.Space, ' ')]
    [InlineData(Key.Minus, '-')]
    [InlineData(Key.Backquote, '`')]
    public void Printable_keys_read_the_key_with_their_character(Key key, char printed)
    {
        Assert.Equal(printed, (int)RaylibInput.BuildMap()[(int)key]);
    }
}

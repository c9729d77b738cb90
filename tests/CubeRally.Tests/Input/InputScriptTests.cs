/*
 * Checks the text form of input events in both directions: InputScript.Parse turns lines into
 * events and InputScript.Format writes an event back as a line. Good lines must survive the round
 * trip, and bad ones must raise an InputScriptException that gives the line, the reason and a
 * shortened quote.
 */
using CubeRally.Platform.Input;
using Xunit;

namespace CubeRally.Tests.Input;

public class InputScriptTests
{
    [Theory]
    [InlineData("1 pad down start", InputEventKind.PadDown, (int)PadButton.Start, 0f)]
    [InlineData("1 pad up right", InputEventKind.PadUp, (int)PadButton.DPadRight, 0f)]
    [InlineData("1 pad axis rt 0.75", InputEventKind.PadAxis, (int)PadAxis.RightTrigger, 0.75f)]
    [InlineData("1 pad axis leftx -1", InputEventKind.PadAxis, (int)PadAxis.LeftX, -1f)]
    public void Gamepad_lines_read_back_as_they_were_written(string line, InputEventKind kind, int button, float value)
    {
        var e = Assert.Single(InputScript.Parse(line));
        Assert.Equal(kind, e.Kind);
        // Button holds a PadButton or a PadAxis number depending on Kind, which is why the rows
        // cast both to int.
        Assert.Equal(button, e.Button);
        // An axis value travels in Position.X; button events leave it at 0.
        Assert.Equal(value, e.Position.X);
        Assert.Equal(line, InputScript.Format(e));
        Assert.Equal(e, Assert.Single(InputScript.Parse(InputScript.Format(e, exactTime: true))));
    }

    [Theory]
    [InlineData("1 pad down z", "pad down/up needs a button")]
    [InlineData("1 pad axis leftx 1.5", "not an axis value from -1 to 1")]
    [InlineData("1 pad axis wheel 0.5", "needs an axis")]
    [InlineData("1 pad shake", "pad action must be")]
    [InlineData("1 screen 0 720", "screen needs a width and a height")]
    [InlineData("1 joystick down a", "unknown device 'joystick'")]
    public void Bad_gamepad_and_screen_lines_name_the_line_and_the_fault(string line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("# a script\n" + line));
        Assert.Equal(2, e.Line);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Recorded_times_read_back_to_the_same_frame()
    {
        // A frame time of the 1/60 s clock that three decimals would round past.
        double t = 61 * (1.0 / 60.0);
        // 61/60 is about 1.01667, which three decimals would write as 1.017, later than the frame
        // itself. The comparison below has no tolerance, so exactTime must keep the whole double.
        var e = new InputEvent(t, InputEventKind.KeyDown, Key.W, 0, default);
        Assert.Equal(t, Assert.Single(InputScript.Parse(InputScript.Format(e, exactTime: true))).Time);
    }

    [Theory]
    [InlineData("{0} key down w")]
    [InlineData("1 {0} down w")]
    [InlineData("1 key {0} w")]
    [InlineData("1 key down {0}")]
    [InlineData("1 mouse down {0}")]
    [InlineData("1 touch move 0 {0} 5")]
    [InlineData("1 pad axis leftx {0}")]
    [InlineData("1 frame {0}")]
    public void A_bad_line_is_quoted_to_eighty_characters_however_long_it_is(string template)
    {
        // Each template puts this text in a different field, so every place that quotes a bad word
        // has to shorten it.
        string huge = new('z', 200_000);
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(string.Format(template, huge)));
        Assert.Contains("'" + new string('z', InputScript.QuotedLength) + "...'", e.Message);
        // The second argument reports the length alone, so a failure does not print a huge
        // message.
        Assert.True(e.Message.Length < 200, $"{e.Message.Length} characters");
    }
}

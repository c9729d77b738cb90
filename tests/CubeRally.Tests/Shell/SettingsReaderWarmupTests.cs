using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Shell;

/// <summary>The sample a launch reads ahead of the real settings must take the reader's real path, not its error path.</summary>
public class SettingsReaderWarmupTests
{
    [Fact]
    public void The_sample_is_a_settings_file_read_whole_with_no_key_ignored()
    {
        Assert.Null(SettingsReaderWarmup.SampleFault());
    }
}

using System.Text;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;

namespace CubeRally.App;

/// <summary>
/// The files a tester asks a run for: the recorded input, the scene dump and the frame-time log.
/// The files are opened before the game starts, so a bad path ends the run at once with a clear line.
/// </summary>
public sealed class TesterOutputs : IDisposable
{
    private StreamWriter? _recording;
    private InputRecorder? _recorder;
    private StreamWriter? _fpsFile;
    private FpsLog? _fps;
    private string? _dumpScene;
    private bool _dumped;

    /// <summary>Opens what the options ask for; null, with one line on <paramref name="error"/>, if a file cannot be made.</summary>
    public static TesterOutputs? Open(RunOptions options, TextWriter error)
    {
        var outputs = new TesterOutputs { _dumpScene = options.DumpScene };
        if (options.RecordInput is { } record && !TryCreate(record, "--record-input", error, out outputs._recording))
        {
            outputs.Dispose();
            return null;
        }
        if (options.FpsLog is { } fps && !TryCreate(fps, "--fps-log", error, out outputs._fpsFile))
        {
            outputs.Dispose();
            return null;
        }
        return outputs;
    }

    /// <summary>The recorder goes outermost, so it writes exactly what the game saw (an autopilot's keys too).</summary>
    public IInputSource Wrap(IInputSource input)
    {
        if (_recording is null) return input;
        return _recorder = new InputRecorder(input, _recording);
    }

    /// <param name="realClock">The run's frames follow the real clock: the recording then keeps each frame's length.</param>
    public void Attach(GameHost host, bool realClock)
    {
        if (realClock) _recorder?.RecordFrameLengths(host.World.Time);
        if (_fpsFile is null) return;
        _fps = new FpsLog(_fpsFile);
        host.FrameEnded += _fps.FrameEnded;
    }

    /// <summary>The scene dump, once: at the screenshot time if there is one, else at the end.</summary>
    public void DumpScene(World world, TextWriter error)
    {
        if (_dumpScene is null || _dumped) return;
        _dumped = true;
        SceneDump.TryWrite(world, _dumpScene, error);
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _recording?.Dispose();
        _fps?.Dispose();
        _fpsFile?.Dispose();
        _recording = null;
        _fpsFile = null;
    }

    private static bool TryCreate(string path, string option, TextWriter error, out StreamWriter? writer)
    {
        writer = null;
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            writer = new StreamWriter(full, append: false, new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"{option} {path}: cannot write it ({e.Message}).");
            return false;
        }
    }
}

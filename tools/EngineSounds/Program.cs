using CubeRally.Car;
using CubeRally.Content.Sounds;
using CubeRally.Platform.Audio;

// Writes the car's sounds as WAV files to listen to and measure: each clip once, each engine loop
// three times over (a click at the seam shows there), and a drive that sweeps the speed from 0 to
// 8 units a second and back through the engine's own pitch and cross-fade, as the car plays it.
//   dotnet run --project tools/EngineSounds -- OUTPUT_FOLDER
string folder = args.Length > 0 ? args[0] : "engine-sounds";
Directory.CreateDirectory(folder);

var clips = new[] { CarSounds.LowAccel, CarSounds.LowDecel, CarSounds.HighAccel, CarSounds.HighDecel, CarSounds.Skid, CarSounds.Backfire };
foreach (var clip in clips)
{
    string name = clip.Name.ToLowerInvariant().Replace(' ', '-');
    Wav.Write(Path.Combine(folder, name + ".wav"), clip.Samples, clip.SampleRate);
    if (clip.Name.StartsWith("Engine", StringComparison.Ordinal))
    {
        var thrice = new float[clip.Samples.Length * 3];
        for (int k = 0; k < 3; k++) clip.Samples.CopyTo(thrice, k * clip.Samples.Length);
        Wav.Write(Path.Combine(folder, name + "-x3.wav"), thrice, clip.SampleRate);
    }
}

// The drive: 2 s idle, 4 s up to 8 u/s, 2 s held, 4 s back down.
const int rate = EngineSynth.SampleRate;
float SpeedAt(double t) => t < 2 ? 0f : t < 6 ? (float)(t - 2) * 2f : t < 8 ? 8f : t < 12 ? 8f - (float)(t - 8) * 2f : 0f;
var drive = new float[rate * 12];
var loops = new[] { CarSounds.LowAccel, CarSounds.LowDecel, CarSounds.HighAccel, CarSounds.HighDecel };
var positions = new double[4];
var engine = new CarAudio();
for (int i = 0; i < drive.Length; i++)
{
    float r = SpeedAt(i / (double)rate) * 0.125f;
    float low = engine.LowPitch(r), high = low * engine.highPitchMultiplier;
    CarAudio.Mix(r, out float la, out float ld, out float ha, out float hd);
    float[] volumes = { la, ld, ha, hd };
    float[] pitches = { low, low, high, high };
    float sum = 0f;
    for (int c = 0; c < 4; c++)
    {
        var s = loops[c].Samples;
        int i0 = (int)positions[c], i1 = (i0 + 1) % s.Length;
        float f = (float)(positions[c] - i0);
        sum += (s[i0] + (s[i1] - s[i0]) * f) * volumes[c];
        positions[c] = (positions[c] + pitches[c]) % s.Length;
    }
    drive[i] = Math.Clamp(sum, -1f, 1f);
}
Wav.Write(Path.Combine(folder, "engine-drive.wav"), drive, rate);
Console.WriteLine($"wrote {clips.Length + 4 + 1} files to {Path.GetFullPath(folder)}");

static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (float s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}

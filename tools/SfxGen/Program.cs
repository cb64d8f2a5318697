using Rotorline.Tools.SfxGen;

// Writes the game's synthesised sound effects as 44.1 kHz 16-bit mono WAV files.
// usage: dotnet run --project tools/SfxGen [-- OUTPUT_FOLDER [--music]]   (default: assets/Audio/SFX of this checkout)
// With --music it writes the music loops into the Music folder beside OUTPUT_FOLDER instead.

string? output = args.Length > 0 ? args[0] : FindDefaultOutput();
if (output == null)
{
    Console.Error.WriteLine("SfxGen: could not find Rotorline.sln above the current folder; pass the output folder.");
    return 2;
}
Directory.CreateDirectory(output);

if (args.Length > 1 && args[1] == "--music")
{
    Music.WriteAll(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, "Music"));
    return 0;
}

foreach (var (name, make, loops) in Effects.All.Concat(MoreEffects.All))
{
    var samples = make();
    if (!loops) Synth.FadeEnds(samples, 0.002);
    Synth.Normalize(samples, -1.0);
    var path = Path.Combine(output, name + ".wav");
    WavFile.WriteMono16(path, samples);
    Console.WriteLine($"{path}: {samples.Length / (double)Synth.SampleRate:0.000} s{(loops ? ", loops" : "")}");
}
return 0;

static string? FindDefaultOutput()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Rotorline.sln"))) return Path.Combine(dir.FullName, "assets", "Audio", "SFX");
    }
    return null;
}

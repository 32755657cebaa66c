using TowerRun.Tools.SoundGen;

// Writes the game's sound clips and music loops as 16-bit mono 44.1 kHz WAV files into assets/Sounds (or the folder given).
string dir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "Sounds");
Directory.CreateDirectory(dir);
foreach (var (name, samples) in Clips.All().Concat(Music.All()))
{
    string path = Path.Combine(dir, name + ".wav");
    string temp = path + ".tmp";
    File.WriteAllBytes(temp, Wav.Encode(samples));
    File.Move(temp, path, overwrite: true);
    Console.WriteLine($"{name,-10} {samples.Length / (float)Wav.SampleRate,5:0.00} s");
}

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "TowerRun.slnx"))) return d.FullName;
    throw new InvalidOperationException("Run inside the repository (TowerRun.slnx not found).");
}

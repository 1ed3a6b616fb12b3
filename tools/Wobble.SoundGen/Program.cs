using Wobble.SoundGen;

// Writes every sound of the game as 16-bit PCM WAV into content/Audio/ (or the folder given).
// The output depends on nothing but this code: the committed files must be what it writes.
var output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "content", "Audio");
Directory.CreateDirectory(output);
long total = 0;
foreach (var sound in SoundTable.All)
{
    var bytes = sound.Render();
    File.WriteAllBytes(Path.Combine(output, sound.Name + ".wav"), bytes);
    total += bytes.Length;
    var seconds = (bytes.Length - 44) / 2.0 / Effects.Rate;
    Console.WriteLine(FormattableString.Invariant($"{sound.Name + ".wav",-34} {seconds,6:0.00} s  {sound.Use}"));
}

Console.WriteLine(FormattableString.Invariant($"{SoundTable.All.Count} files, {total / 1024.0:0} KB in {output}"));

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run from inside the repository, or name the output folder.");
}

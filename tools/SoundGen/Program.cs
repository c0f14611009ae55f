/*
 * Pulls clips one by one through a lazy Concat chain, finishes each with Master, encodes it with
 * Wav at Dsp.Rate and overwrites the file its Path names. An exception part-way leaves the clips
 * already written on disk. The exit code is 1 only when no folder is given and none is found.
 */
namespace Nightgift.SoundGen;

/// <summary>
/// Writes every sound clip of the game as 16-bit mono WAV under a Resources folder.
/// Usage: SoundGen [resources folder]; by default the game project's Resources next to Nightgift.slnx.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        string resources;
        if (args.Length > 0) resources = Path.GetFullPath(args[0]);
        else if (FindRepoRoot() is { } root) resources = Path.Combine(root, "src", "Nightgift.Game", "Resources");
        else
        {
            Console.Error.WriteLine("Nightgift.slnx not found above the current folder; pass the Resources folder.");
            return 1;
        }

        var clips = Sfx.All().Concat(SfxLoops.All()).Concat(Footsteps.All()).Concat(Voices.All()).Concat(Ambience.All()).Concat(HomeProps.All()).Concat(MasterPlace.All()).Concat(Otherworld.All());
        long total = 0;
        int count = 0;
        foreach (var clip in clips)
        {
            var samples = Master.Finish(clip);
            var bytes = Wav.Encode(samples, Dsp.Rate);
            string path = Path.Combine(resources, clip.Path + ".wav");
            // clip.Path carries subfolders such as Sounds/SFX, which WriteAllBytes would not
            // create; existing folders are left alone.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            total += bytes.Length;
            count++;
            Console.WriteLine($"{clip.Path,-28} {(double)samples.Length / Dsp.Rate,6:F3} s{(clip.Loop ? "  loop" : "")}");
        }
        Console.WriteLine($"{count} clips, {total / 1024.0:F0} KiB, in {resources}");
        return 0;
    }

    /// <summary>
    /// Climbs from the current folder to the drive root, then does the same from the program's own
    /// folder, so the current folder's repository wins. Null makes Main stop with an error.
    /// </summary>
    static string? FindRepoRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Nightgift.slnx"))) return dir.FullName;
        return null;
    }
}

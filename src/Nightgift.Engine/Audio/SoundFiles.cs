using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Audio;

/// <summary>Sounds in the Resources folder: WAV files, read whole and made anew as a clean clip.</summary>
public static class SoundFiles
{
    /// <summary>Far beyond the game's longest sound (a few minutes of stereo).</summary>
    public const int MaxSoundBytes = 64 << 20;

    /// <summary>Teaches <paramref name="res"/> to load an <see cref="AudioClip"/> from its WAV file.</summary>
    public static void Register(ResourceStore res, EngineLog log) => res.RegisterLoader(path => Load(res, log, path), ".wav");

    private static AudioClip? Load(ResourceStore res, EngineLog log, string path)
    {
        var file = res.Find(path, ".wav");
        if (file == null) return null;
        var display = "Resources/" + path + ".wav";
        // Whatever is wrong with it is said here, once; it is not "missing" as well.
        res.Warned(path);
        byte[]? bytes;
        try { bytes = FileBytes.Read(file, MaxSoundBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Sound file {display} cannot be read ({EngineLog.OneLine(e.Message)}); playing silence.");
            return null;
        }
        if (bytes == null)
        {
            log.Warning($"Sound file {display} is larger than {MaxSoundBytes / (1 << 20)} MiB; playing silence.");
            return null;
        }
        var clip = AudioClip.FromWav(System.IO.Path.GetFileName(path), bytes, out var problem, out var note);
        if (clip == null) log.Warning($"Sound file {display} cannot be played ({problem}); playing silence.");
        else if (note != null) log.Warning($"Sound file {display} is damaged: {note}.");
        return clip;
    }
}

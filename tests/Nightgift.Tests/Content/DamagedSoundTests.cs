/*
 * Damages WAV files in known ways and follows the result at two levels. Directly,
 * AudioClip.FromWav must either refuse the bytes with a problem, or return a clip with a note when
 * part of the sound can still be played. In a whole run, DamagedInstall carries the same damage
 * into a chapter, which must reach the next scene with warnings as its only complaints. Damage and
 * FindChunk produce the bytes for both levels, and the shipped sounds are read as well to show
 * that good files raise neither a problem nor a note.
 */
using System.Buffers.Binary;
using Nightgift.Engine.Audio;
using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>A damaged WAV is one line naming the file and what is wrong, then silence; the chapter it speaks in plays on.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class DamagedSoundTests
{
    private const string Voice = "Sounds/Voice/SON1.wav";

    // A good voice clip with one thing changed; fmt starts at 12 in the game's clips, data follows it.
    private static byte[] Damage(string how, string file = Voice)
    {
        // The file is read anew on each call and the span writes into that array, so damage does
        // not carry over between cases.
        var b = DamagedInstall.Original(file);
        var s = b.AsSpan();
        // Both chunks are located before anything is changed, since a damaged chunk size would
        // lead the search astray.
        var fmt = FindChunk(b, "fmt ");
        var data = FindChunk(b, "data");
        switch (how)
        {
            // Offsets count from the chunk's four-letter id: size at 4, format at 8, channels at
            // 10, sample rate at 12, frame size at 20 and bits a sample at 22.
            case "bits 4": BinaryPrimitives.WriteUInt16LittleEndian(s[(fmt + 22)..], 4); break;
            case "bits 0": BinaryPrimitives.WriteUInt16LittleEndian(s[(fmt + 22)..], 0); break;
            case "bits 7": BinaryPrimitives.WriteUInt16LittleEndian(s[(fmt + 22)..], 7); break;
            case "channels 0": BinaryPrimitives.WriteUInt16LittleEndian(s[(fmt + 10)..], 0); break;
            case "rate 1": BinaryPrimitives.WriteUInt32LittleEndian(s[(fmt + 12)..], 1); break;
            case "rate 4e9": BinaryPrimitives.WriteUInt32LittleEndian(s[(fmt + 12)..], 4_000_000_000); break;
            // With this size the next chunk would begin far beyond the end of the file, so a
            // reader cannot get to the data; the expected message is therefore about the data
            // chunk.
            case "format chunk 0x7ffffff0": BinaryPrimitives.WriteUInt32LittleEndian(s[(fmt + 4)..], 0x7ffffff0); break;
            case "data chunk 0x7ffffff0": BinaryPrimitives.WriteUInt32LittleEndian(s[(data + 4)..], 0x7ffffff0); break;
            case "data chunk 0xffffffff": BinaryPrimitives.WriteUInt32LittleEndian(s[(data + 4)..], 0xffffffff); break;
            case "ADPCM": BinaryPrimitives.WriteUInt16LittleEndian(s[(fmt + 8)..], 2); break;
            case "frame size": BinaryPrimitives.WriteUInt16LittleEndian(s[(fmt + 20)..], 3); break;
            case "empty": return [];
            // The format chunk starts at 12 and its content at 20, so a cut at 30 leaves 10 of the
            // 16 bytes a PCM format needs.
            case "cut in its header": return b[..30];
            // The file ends just before the id of the data chunk, so the format is whole but no
            // samples follow.
            case "no data": return b[..data];
            // 4000 bytes are drawn from the 256 possible values with a fixed seed, so the same
            // noise comes out each time.
            case "random": return new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 4000);
        }
        return b;
    }

    private static int FindChunk(byte[] b, string id)
    {
        // The first 12 bytes are the RIFF id, the size and the WAVE id; chunks come after them.
        // The loop needs 8 bytes for a chunk's id and size.
        for (var pos = 12; pos + 8 <= b.Length;)
        {
            if (System.Text.Encoding.ASCII.GetString(b, pos, 4) == id) return pos;
            // The step is the 8-byte header plus the content: a 16-byte format chunk at 12 leads
            // to 12 + 8 + 16 = 36.
            pos += 8 + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
        }
        throw new InvalidDataException(id);
    }

    /// <summary>
    /// The bool also selects where the text is expected: in the note when a clip comes back, in the
    /// problem otherwise. In the row `rate 4e9` the message shows 2147483647, the largest int,
    /// because 4000000000 does not fit in one.
    /// </summary>
    public static TheoryData<string, string, bool> Damages() => new()
    {
        // the damage, what the one line says, whether some of the sound still plays
        { "bits 4", "it has 4 bits a sample", false },
        { "bits 0", "it has 0 bits a sample", false },
        { "bits 7", "it has 7 bits a sample", false },
        { "channels 0", "it has 0 channels", false },
        { "rate 1", "its sample rate 1 is outside", false },
        { "rate 4e9", "its sample rate 2147483647 is outside", false },
        { "format chunk 0x7ffffff0", "it has no data chunk", false },
        { "data chunk 0x7ffffff0", "its data runs past the end of the file", true },
        { "data chunk 0xffffffff", "its data runs past the end of the file", true },
        { "ADPCM", "its samples are not PCM (format 2)", false },
        { "frame size", "its frame size 3 does not match", false },
        { "empty", "it is not a WAV file", false },
        { "cut in its header", "its format chunk is cut short", false },
        { "no data", "it has no data chunk", false },
        { "random", "it is not a WAV file", false },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_sound_is_one_line_and_silence_and_what_reaches_the_device_is_clean(string how, string says, bool plays)
    {
        var clip = AudioClip.FromWav("SON1", Damage(how), out var problem, out var note);
        Assert.Equal(plays, clip != null);
        Assert.Contains(says, plays ? note : problem);
        // A refused sound has no bytes to examine, so the rest applies only to the two rows whose
        // data overruns the file.
        if (clip == null) return;
        // What the device is given is a plain WAV of whole frames that agrees with the clip.
        var again = AudioClip.FromWav("again", clip.WavBytes, out var p2, out var n2);
        Assert.NotNull(again);
        Assert.Null(p2);
        Assert.Null(n2);
        Assert.Equal((clip.SampleRate, clip.Channels, clip.Frames), (again.SampleRate, again.Channels, again.Frames));
        // A plain header takes 44 bytes and each sample 2, so 1000 mono frames would make 44 +
        // 2000 = 2044 bytes.
        Assert.Equal(44 + clip.Frames * clip.Channels * 2, clip.WavBytes.Length);
    }

    [Fact]
    public void Every_sound_of_the_game_reads_clean()
    {
        var root = Path.Combine(Nightgift.Game.GameSetup.DefaultResourceRoot, "Sounds");
        foreach (var file in Directory.EnumerateFiles(root, "*.wav", SearchOption.AllDirectories))
        {
            var clip = AudioClip.FromWav(Path.GetFileName(file), File.ReadAllBytes(file), out var problem, out var note);
            // A clip alone is not enough: a note would mean that the file was only partly usable.
            Assert.True(clip != null && note == null, $"{file}: {problem ?? note}");
            // The range is in seconds, so an almost empty clip or one longer than ten minutes also
            // fails.
            Assert.InRange(clip.length, 0.01f, 600f);
        }
    }

    [Theory]
    [InlineData("bits 4", "it has 4 bits a sample")]
    [InlineData("rate 1", "its sample rate 1 is outside")]
    [InlineData("data chunk 0x7ffffff0", "its data runs past the end of the file")]
    public void A_chapter_whose_voice_is_damaged_is_played_to_its_end(string how, string says)
    {
        // Damage is called without a file, so all three names receive a damaged copy of SON1,
        // whatever they held before.
        var install = new DamagedInstall(new Dictionary<string, byte[]?>
        {
            ["Sounds/Voice/SON1.wav"] = Damage(how),
            ["Sounds/Voice/SON2.wav"] = Damage(how),
            ["Sounds/Voice/SON3.wav"] = Damage(how),
        });
        var (code, trace, err) = install.PlayChapter("Scene1", "Scene2");
        Assert.True(code == 0, $"exit {code}: {err} {trace.LastOrDefault()}");
        Assert.Contains(trace, l => l.EndsWith(" scene Scene2"));
        var lines = DamagedInstall.Complaints(trace);
        // The number of warnings is left open, because it depends on how many of the three clips
        // the chapter uses.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches($@"warning Sound file Resources/Sounds/Voice/SON[123]\.wav .*{System.Text.RegularExpressions.Regex.Escape(says)}", l));
        // No line may occur twice, so a voice that is asked for again must not repeat the same
        // warning.
        Assert.Equal(lines.Length, lines.Distinct().Count());
    }

    [Theory]
    [InlineData("Sounds/Footstep/Barefoot3.wav")] // the first chapter's opening cutscene plays it
    [InlineData("Sounds/Ambience/Drone.wav")] // the first chapter's scene gives it to its ambience
    public void A_sound_that_content_names_plays_silent_when_damaged_and_the_chapter_goes_on(string step)
    {
        // Here the named file itself is damaged, and not a copy of SON1 as in the voice test.
        var install = new DamagedInstall(new Dictionary<string, byte[]?> { [step] = Damage("rate 1", step) });
        var (code, trace, err) = install.PlayChapter("Scene1", "Scene2");
        Assert.True(code == 0, $"exit {code}: {err} {trace.LastOrDefault()}");
        Assert.Contains(trace, l => l.EndsWith(" scene Scene2"));
        Assert.Contains($"warning Sound file Resources/{step} cannot be played (its sample rate 1", Assert.Single(DamagedInstall.Complaints(trace)));
    }
}

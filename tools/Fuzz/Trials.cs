/*
 * Turns a seed and a case number into a Trial that Runner can lay out on disk and play. Make seeds
 * one Random, picks the kind from the case number and calls that kind's method, which draws the
 * file and the damage from the same generator. The order of the draws is therefore part of what a
 * case number means, and a draw added early changes the rest of the trial. The methods only read
 * the real resources; the damaged bytes travel in the Trial, keyed by path or file name.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using static Nightgift.Fuzz.Damages;

namespace Nightgift.Fuzz;

/// <summary>One damaged install or settings folder, and how to play it.</summary>
internal sealed class Trial
{
    /// <summary>
    /// Must be one of Trials.Kinds, as the summary table counts results by comparing this text.
    /// </summary>
    public required string Kind { get; init; }
    public required string What { get; init; }
    /// <summary>Files of the install replaced (null: left out), by path under Resources.</summary>
    public Dictionary<string, byte[]?> Install { get; } = new();
    /// <summary>Files of the settings folder, by name; a file it must be made some other way is done by <see cref="Prepare"/>.</summary>
    public Dictionary<string, byte[]> Settings { get; } = new();
    /// <summary>
    /// Called with the path of the settings folder once the files of Settings are in it.
    /// </summary>
    public Action<string>? Prepare { get; set; }
    public string Services { get; set; } = "ads: { fill: 0 }\nplatform: { answerSeconds: 0.05 }\n";
}

/// <summary>Makes trial number N of a seed, the same every time: which file, which damage.</summary>
internal static class Trials
{
    /// <summary>
    /// The order fixes which cases belong to a kind: with six kinds, font takes cases 4, 10, 16 and
    /// so on, and the --kind option computes its case numbers from the same index. Moving or adding
    /// an entry gives old case numbers another meaning, and a new kind also needs its own arm in
    /// Make, where the last arm takes what is not named.
    /// </summary>
    public static readonly string[] Kinds = ["settings", "schedule", "services", "sound", "font", "timeline"];

    /// <summary>
    /// The number is written to settings.json as the language for a trial that damages this file,
    /// so the pairs have to agree with the game's choice of font.
    /// </summary>
    private static readonly (string File, int Language)[] Fonts =
    [
        ("Latin.ttf", 0), ("Latin-Bold.ttf", 0), ("Arabic.ttf", 5), ("Arabic-Bold.ttf", 5), ("Korean.otf", 11), ("Japanese.otf", 12),
        ("Japanese-Bold.otf", 12), ("Chinese.otf", 2), ("Chinese-Bold.otf", 2), ("Russian.ttf", 16), ("Thai.ttf", 19), ("Thai-Bold.ttf", 19), ("Persian.ttf", 21),
    ];

    public static Trial Make(string resources, int seed, int n)
    {
        // Large seeds overflow an int and are meant to wrap: 2148 times 1,000,003 is already past
        // the limit. Seed 1 gives 1000020 for case 0 and 1007939 for case 1.
        var r = new Random(unchecked(seed * 1_000_003 + n * 7919 + 17));
        // Needs n to be zero or more, as a negative remainder would be no index; the command line
        // refuses negative numbers.
        var kind = Kinds[n % Kinds.Length];
        return kind switch
        {
            "settings" => Settings(r),
            "schedule" => Schedule(r),
            "services" => Services(r),
            "sound" => Sound(r, resources),
            "font" => Font(r, resources),
            _ => Timeline(r, resources),
        };
    }

    // The look sensitivity is left out: at 0, an allowed value, nobody can turn, the story player neither.
    private static string SettingsJson(int language) => $$"""
        { "int": { "language": {{language}}, "filter": 2, "look": 0 }, "float": { "brightness": 0.03 },
          "string": { "FIRST_OPEN_DATE_KEY": "2026-12-20T10:00:00.0000000" } }
        """;

    private static Trial Settings(Random r)
    {
        // The story's progress is kept by the same store, in a file of its own.
        var file = r.Next(4) == 0 ? "progress.json" : "settings.json";
        // The language is drawn only for settings.json, from 0 to 21, which covers the numbers in
        // the font table.
        var good = Encoding.UTF8.GetBytes(file == "settings.json" ? SettingsJson(r.Next(22)) : "{ \"int\": { \"chapter\": 1 }, \"string\": { \"reached\": \"1\" } }");
        var how = r.Next(11);
        var t = new Trial { Kind = "settings", What = file + ": " + how switch
        {
            0 => "bytes flipped", 1 => "cut short", 2 => "noise", 3 => "a value spoiled", 4 => "a Latin-1 byte", 5 => "a pipe",
            6 => "an endless device", 7 => "a folder", 8 => "read-only", 9 => "empty", _ => "text spoiled",
        } };
        // The cases must stay in step with the labels above, which are chosen by the same number.
        switch (how)
        {
            case 0: t.Settings[file] = Flip(r, good, 1 + r.Next(6)); break;
            case 1: t.Settings[file] = Cut(r, good); break;
            case 2: t.Settings[file] = Noise(r, r.Next(1, 400)); break;
            // Each number has one chance in three of being replaced, including the parts of the
            // date, so the text around the values stays intact and a run may change several or
            // none.
            case 3: t.Settings[file] = Encoding.UTF8.GetBytes(System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(good), @"-?\d+(\.\d+)?", m => r.Next(3) == 0 ? Number(r) : m.Value)); break;
            // In settings.json the year becomes a word whose last letter is the single byte E9,
            // which is not valid UTF-8 before a hyphen.
            case 4: t.Settings[file] = Encoding.Latin1.GetBytes(Encoding.UTF8.GetString(good).Replace("2026", "caf\u00e9")); break;
            // Opening a pipe for reading blocks while nobody writes to it, so a plain read would
            // show up as a hang.
            case 5: t.Prepare = dir => Run("mkfifo", Path.Combine(dir, file)); break;
            // The device has no end, so reading the whole file would not finish.
            case 6: t.Prepare = dir => File.CreateSymbolicLink(Path.Combine(dir, file), "/dev/zero"); break;
            case 7: t.Prepare = dir => Directory.CreateDirectory(Path.Combine(dir, file)); break;
            case 8:
                // The content is good here; only the mode set in the next step is unusual, and the
                // file has to be there for it.
                t.Settings[file] = good;
                t.Prepare = dir => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(dir, file), UnixFileMode.UserRead); };
                break;
            case 9: t.Settings[file] = []; break;
            default: t.Settings[file] = Damages.Text(r, Encoding.UTF8.GetString(good)); break;
        }
        return t;
    }

    private static Trial Schedule(Random r)
    {
        // Both times are taken from the clock, so the first notification is 1 to 599 minutes
        // overdue and the second three days ahead on whatever day the trial is played.
        var due = DateTime.Now.AddMinutes(-r.Next(1, 600)).ToString("o", CultureInfo.InvariantCulture);
        var later = DateTime.Now.AddDays(3).ToString("o", CultureInfo.InvariantCulture);
        var good = $$"""
            { "channels": [ { "Id": "channel_id", "Name": "Default Channel", "Description": "Generic notifications", "Importance": 3 } ],
              "scheduled": [ { "Id": 4, "ChannelId": "channel_id", "Title": "The doll is waiting", "Text": "Come back.", "FireTime": "{{due}}" },
                             { "Id": 5, "ChannelId": "channel_id", "Title": "Later", "Text": "Not yet.", "FireTime": "{{later}}" } ],
              "nextId": 6 }
            """;
        var how = r.Next(8);
        var t = new Trial { Kind = "schedule", What = "notifications.json: " + how switch
        {
            0 => "a list made null", 1 => "bytes flipped", 2 => "cut short", 3 => "noise", 4 => "a date at the calendar's ends",
            5 => "a number at its limits", 6 => "a first launch in year 9999", _ => "text spoiled",
        } };
        // Cases 4 and 5 edit the good text by exact match, spaces included, so a change to the
        // template has to be repeated in the strings they search for.
        byte[] text = how switch
        {
            0 => Encoding.UTF8.GetBytes(r.Next(3) switch { 0 => "{\"scheduled\": null}", 1 => "{\"channels\": null}", _ => "{\"channels\": [null], \"scheduled\": [null, {}]}" }),
            1 => Flip(r, Encoding.UTF8.GetBytes(good), 1 + r.Next(8)),
            2 => Cut(r, Encoding.UTF8.GetBytes(good)),
            3 => Noise(r, r.Next(1, 600)),
            4 => Encoding.UTF8.GetBytes(good.Replace(due, r.Next(2) == 0 ? "9999-12-31T23:59:59.9999999" : "0001-01-01T00:00:00")),
            5 => Encoding.UTF8.GetBytes(good.Replace("\"nextId\": 6", "\"nextId\": " + (r.Next(2) == 0 ? "2147483647" : "-5")).Replace("\"Id\": 5", "\"Id\": 2147483647")),
            6 => Encoding.UTF8.GetBytes(good),
            _ => Damages.Text(r, good),
        };
        t.Settings["notifications.json"] = text;
        // In case 6 the schedule itself is good, and the damage is this date in settings.json. The
        // text replaced below must match the one in SettingsJson.
        var first = how == 6 ? "9999-12-31T23:00:00.0000000" : "2026-12-20T10:00:00.0000000";
        t.Settings["settings.json"] = Encoding.UTF8.GetBytes(SettingsJson(0).Replace("2026-12-20T10:00:00.0000000", first));
        return t;
    }

    private static Trial Services(Random r)
    {
        var keys = new[]
        {
            "ads: { fill: 0, closeSeconds: X }", "ads: { fill: 0, loadSeconds: X }", "ads: { fill: 0, rewardSeconds: X, rewardAmount: X }",
            "platform: { answerSeconds: X }", "review: { requestError: X, launchError: X }", "consent: { status: X, updateError: X }",
            "tracking: { answer: X }", "network: { reachable: X }",
        };
        var line = keys[r.Next(keys.Length)];
        var text = line.Replace("X", Number(r)).Replace("X", Number(r));
        // A line about ads already sets fill to 0; the others get a line of their own for it,
        // which avoids a second ads key.
        var services = (line.StartsWith("ads", StringComparison.Ordinal) ? "" : "ads: { fill: 0 }\n") + text + "\n";
        var t = new Trial { Kind = "services", What = "services file: " + text };
        t.Services = r.Next(4) == 0 ? Encoding.UTF8.GetString(Damages.Text(r, services + "platform: { answerSeconds: 0.05 }\n")) : services;
        // Spoiling the text may have dropped or changed the ads setting, so it is put back in
        // front when the exact words are gone.
        if (!t.Services.Contains("fill: 0", StringComparison.Ordinal)) t.Services = "ads: { fill: 0 }\n" + t.Services;
        return t;
    }

    private static Trial Sound(Random r, string resources)
    {
        // The first chapter speaks in these voices and plays the menu's sounds; any other may be damaged too.
        string[] heard = ["Sounds/Voice/SON1.wav", "Sounds/Voice/SON2.wav", "Sounds/Voice/SON3.wav", "Sounds/Voice/MOM1.wav", "Sounds/Voice/DAD2.wav", "Sounds/SFX/Click.wav", "Sounds/Footstep/Barefoot3.wav"];
        // The order in which a folder lists its files depends on the file system, so they are
        // sorted to let the same draw pick the same file. Forward slashes are needed because
        // InstallLinks builds its paths with them.
        var all = Directory.GetFiles(Path.Combine(resources, "Sounds"), "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(resources, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        // Two times in three the file is one that the first chapter plays.
        var file = r.Next(3) > 0 ? heard[r.Next(heard.Length)] : all[r.Next(all.Length)];
        var good = File.ReadAllBytes(Path.Combine(resources, file));
        var how = r.Next(7);
        // The fixed offsets fit a WAV file with the plain 44-byte header, where the format chunk
        // starts at byte 12 and the data chunk at 36. Flips stay within the first 64 bytes, and an
        // overwrite starts before byte 48 and ends by byte 70, so both aim at the header more than
        // at the samples.
        var bytes = how switch
        {
            0 => SetU16(good, 34, (ushort)r.Next(0, 40)),                // bits a sample
            1 => SetU32(good, 24, Extreme(r)),                              // sample rate
            2 => SetU32(good, 16, Extreme(r)),                              // format chunk length
            3 => SetU32(good, 40, Extreme(r)),                              // data chunk length
            4 => Flip(r, good, 1 + r.Next(12), 0, 64),
            5 => Cut(r, good),
            _ => Overwrite(r, good, r.Next(0, 48), r.Next(1, 24)),
        };
        var t = new Trial { Kind = "sound", What = file + ": " + how switch
        {
            0 => "bits a sample " + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)), 1 => "sample rate spoiled", 2 => "format chunk length spoiled",
            3 => "data chunk length spoiled", 4 => "header bits flipped", 5 => "cut short", _ => "header overwritten",
        } };
        t.Install[file] = bytes;
        return t;
    }

    private static Trial Font(Random r, string resources)
    {
        var (file, language) = Fonts[r.Next(Fonts.Length)];
        var good = File.ReadAllBytes(Path.Combine(resources, "Fonts", file));
        // An OpenType file keeps its number of tables at byte 4, big-endian, unlike the
        // little-endian WAV fields.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(good.AsSpan(4));
        var how = r.Next(5);
        var i = r.Next(tables);
        // The directory starts at byte 12 with 16 bytes a table: tag, checksum, offset, length.
        // Table 2 has its record at 44, its offset at 52 and its length at 56.
        var at = 12 + i * 16;
        var tag = Encoding.ASCII.GetString(good, at, 4);
        // Offset and length come from the undamaged font and must lie inside it, since the
        // clearing and slicing below throw on a range outside the array.
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(good.AsSpan(at + 8));
        var length = (int)BinaryPrimitives.ReadUInt32BigEndian(good.AsSpan(at + 12));
        var bytes = (byte[])good.Clone();
        switch (how)
        {
            // Clearing a table or filling it with noise keeps its size and its directory entry, so
            // a reader still finds it and meets the damage inside.
            case 0: Array.Clear(bytes, offset, length); break;
            case 1: r.NextBytes(bytes.AsSpan(offset, length)); break;
            // An empty table still gives a range of one byte. Flip copies the good font itself, so
            // the clone made above is dropped.
            case 2: bytes = Flip(r, good, 1 + r.Next(40), offset, offset + Math.Max(1, length)); break;
            // The range ends where the directory does: 15 tables give 12 + 240 = 252 bytes.
            case 3: bytes = Flip(r, good, 1 + r.Next(6), 0, 12 + tables * 16); break;
            default: bytes = Cut(r, good); break;
        }
        var t = new Trial { Kind = "font", What = $"Fonts/{file}: " + how switch
        {
            0 => $"table {tag.Trim()} zeroed", 1 => $"table {tag.Trim()} noise", 2 => $"table {tag.Trim()} bits flipped", 3 => "table directory bits flipped", _ => "cut short",
        } };
        t.Install["Fonts/" + file] = bytes;
        t.Settings["settings.json"] = Encoding.UTF8.GetBytes(SettingsJson(language));
        return t;
    }

    private static Trial Timeline(Random r, string resources)
    {
        // Sorted for the same reason as the sounds: the draw is an index into this list.
        var files = Directory.GetFiles(Path.Combine(resources, "Timeline"), "*.yaml").Order(StringComparer.Ordinal).ToArray();
        var file = "Timeline/" + Path.GetFileName(files[r.Next(files.Length)]);
        // One trial in six leaves the file out; the rest spoil its text.
        var missing = r.Next(6) == 0;
        var t = new Trial { Kind = "timeline", What = file + (missing ? ": missing" : ": text spoiled") };
        t.Install[file] = missing ? null : Damages.Text(r, File.ReadAllText(Path.Combine(resources, file)));
        return t;
    }

    private static void Run(string program, string arg)
    {
        using var p = System.Diagnostics.Process.Start(program, [arg]);
        // Waiting makes sure that the pipe exists before the game is started.
        p.WaitForExit();
    }
}

/*
 * Tests the settings store against real files: what it keeps over a restart, what it does with
 * damaged or unusable files, and how it saves when writes fail or another store shares the folder.
 * Each test makes a fresh folder, puts a file or an obstacle in it, builds a SettingsStore there
 * and then reads back through a second store, since the first would answer from memory. Problems
 * are expected as warnings in an EngineLog, not as exceptions, and their number matters as much as
 * their text. Values change in memory first; Save and Flush bring them to disk.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Settings;
using Xunit;

namespace Nightgift.Tests.Engine;

[Xunit.Collection(ProcessWide.Name)]
public class SettingsStoreTests
{
    /// <summary>
    /// Each call makes a new folder with a unique name, so no test finds another's settings file.
    /// </summary>
    private static string TempDir() => Directory.CreateTempSubdirectory("nightgift-settings-").FullName;

    /// <summary>
    /// Returns an array, a snapshot: a test can hold on to it and compare its length with the log's
    /// later count.
    /// </summary>
    private static string[] Warnings(EngineLog log) => log.Entries.Where(e => e.Kind == "warning").Select(e => e.Text).ToArray();

    [Fact]
    public void Values_survive_a_restart_and_keep_their_kind()
    {
        var dir = TempDir();
        var s = new SettingsStore(dir, null);
        s.SetInt("language", 5);
        s.SetFloat("mouse", 42.5f);
        s.SetString("FIRST_OPEN_DATE_KEY", "2026-12-23 08:00");
        s.Save();
        // A new store on the same folder stands for the restart. The log may be null, as here,
        // when warnings do not matter.
        var again = new SettingsStore(dir, null);
        Assert.Equal(5, again.GetInt("language"));
        Assert.Equal(42.5f, again.GetFloat("mouse"));
        Assert.Equal("2026-12-23 08:00", again.GetString("FIRST_OPEN_DATE_KEY"));
        // The fallback given by the caller comes back for a key that was never set.
        Assert.Equal(70f, again.GetFloat("missing", 70f));
        again.DeleteKey("language");
        Assert.False(again.HasKey("language"));
    }

    /// <summary>
    /// A file with one bad value keeps every other value and warns once, naming the key; a file that
    /// is not a settings file at all is kept aside and the store starts empty. "kept" lists what reads
    /// back as key=value; an empty warning means none is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"int\": {\"language\": \"five\", \"filter\": 2}}", "filter=2", "Setting 'language' is not a whole number", false)]
    [InlineData("{\"int\": {\"language\": 1.5, \"filter\": 2}}", "filter=2", "Setting 'language' is not a whole number", false)]
    [InlineData("{\"int\": {\"language\": 99999999999, \"filter\": 2}}", "filter=2", "Setting 'language' is not a whole number", false)]
    [InlineData("{\"float\": {\"mouse\": true, \"brightness\": \"0.05\"}}", "brightness=0.05", "Setting 'mouse' is not a number", false)]
    [InlineData("{\"float\": {\"mouse\": \"NaN\", \"brightness\": 0.05}}", "brightness=0.05", "Setting 'mouse' is not a finite number", false)]
    [InlineData("{\"float\": {\"mouse\": \"-Infinity\", \"brightness\": 0.05}}", "brightness=0.05", "Setting 'mouse' is not a finite number", false)]
    [InlineData("{\"float\": {\"mouse\": 1e39, \"brightness\": 0.05}}", "brightness=0.05", "Setting 'mouse' is not a finite number", false)]
    [InlineData("{\"string\": {\"FIRST_OPEN_DATE_KEY\": 7}, \"int\": {\"filter\": 2}}", "filter=2", "Setting 'FIRST_OPEN_DATE_KEY' is not a text", false)]
    [InlineData("{\"int\": {\"filter\": 2}, \"float\": 3}", "filter=2", "section 'float' is not a list of keys", false)]
    [InlineData("\uFEFF{\"int\": {\"filter\": 2}}", "filter=2", "", false)]
    [InlineData("{\"int\": {\"filter\": 2,},}", "filter=2", "", false)]
    [InlineData("{ not json", "", "was damaged", true)]
    [InlineData("[1, 2, 3]", "", "was damaged", true)]
    [InlineData("", "", "was damaged", true)]
    public void A_bad_value_drops_only_itself_and_a_file_that_is_no_settings_file_is_kept_aside(string content, string kept, string warning, bool aside)
    {
        var dir = TempDir();
        // The rows test the edges of each kind: 99999999999 is too large for an int and 1e39 for a
        // float, whose limit is near 3.4e38, while a number written as text, a leading byte order
        // mark and trailing commas are accepted.
        var path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(path, content);
        var log = new EngineLog(() => 0);
        var s = new SettingsStore(dir, log);

        foreach (var pair in kept.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            // A dot in the expected value selects the float lookup: 'brightness=0.05' is read with
            // GetFloat, 'filter=2' with GetInt. The fallback of -1 is in no row, so a lost value
            // cannot pass for a kept one.
            if (value.Contains('.')) Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), s.GetFloat(key, -1f), 4);
            else Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), s.GetInt(key, -1));
        }
        // These three keys carry the bad values and are never listed as kept, so they must be
        // missing in every row, including those that do not mention them.
        foreach (var key in new[] { "language", "mouse", "FIRST_OPEN_DATE_KEY" }) Assert.False(s.HasKey(key), key);
        var warnings = Warnings(log);
        if (warning.Length == 0) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));

        // A file set aside keeps its name and gains a suffix, so the pattern finds it whatever
        // follows 'damaged-'.
        var asideFiles = Directory.GetFiles(dir, SettingsStore.FileName + ".damaged-*");
        if (aside)
        {
            // The copy set aside must hold the exact old text, and the normal path must be free
            // for the next save.
            Assert.Equal(content, File.ReadAllText(Assert.Single(asideFiles)));
            Assert.False(File.Exists(path));
        }
        else Assert.Empty(asideFiles);
        // The store works on: the next save writes a good file that reads back whole.
        s.SetInt("language", 2);
        s.Save();
        var again = new SettingsStore(dir, log);
        Assert.Equal(2, again.GetInt("language"));
        // The second store writes to the same log, so an unchanged count proves that the saved
        // file reads without complaint: a bad value was not carried over into it.
        Assert.Equal(warnings.Length, Warnings(log).Length);
    }

    [Fact]
    public void Two_damaged_starts_in_the_same_second_keep_both_files_aside()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(path, "{ first");
        // Building the store is enough to move the damaged file aside; no save is needed.
        _ = new SettingsStore(dir, null);
        File.WriteAllText(path, "{ second");
        _ = new SettingsStore(dir, null);
        // The order in which a folder lists its files is not fixed, so the texts are sorted before
        // comparing. Finding both shows that the second move did not overwrite the first.
        var kept = Directory.GetFiles(dir, SettingsStore.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{ first", "{ second"], kept);
    }

    /// <summary>
    /// The ways a location can fail: no name, a file where the folder should be, a folder below
    /// such a file, a folder where the file should be, and a file held open by someone else.
    /// </summary>
    public enum Place { EmptyName, FileAsFolder, FolderUnderAFile, FileIsAFolder, FileBusy }

    /// <summary>
    /// Folders and files the store cannot use: it starts on defaults in memory with one warning and
    /// no exception, never moves a healthy file aside and never writes over a file it could not read.
    /// </summary>
    [Theory]
    [InlineData(Place.EmptyName, "The settings folder is empty")]
    [InlineData(Place.FileAsFolder, "cannot be used")]
    [InlineData(Place.FolderUnderAFile, "cannot be used")]
    [InlineData(Place.FileIsAFolder, "is a folder")]
    [InlineData(Place.FileBusy, "is busy")]
    public void A_folder_or_file_that_cannot_be_used_leaves_defaults_in_memory_with_one_warning(Place place, string warning)
    {
        var root = TempDir();
        var healthy = "{\"int\": {\"filter\": 3}}";
        // Not created here: each case decides whether this path becomes a file, a folder or
        // nothing.
        var dir = Path.Combine(root, "settings");
        FileStream? holder = null;
        switch (place)
        {
            case Place.EmptyName: dir = ""; break;
            case Place.FileAsFolder: File.WriteAllText(dir, "not a folder"); break;
            case Place.FolderUnderAFile: File.WriteAllText(dir, "not a folder"); dir = Path.Combine(dir, "below"); break;
            case Place.FileIsAFolder: Directory.CreateDirectory(Path.Combine(dir, SettingsStore.FileName)); break;
            case Place.FileBusy:
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), healthy);
                // Another copy of the game writing the file holds it for itself.
                holder = new FileStream(Path.Combine(dir, SettingsStore.FileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
        }
        var log = new EngineLog(() => 0);
        var s = new SettingsStore(dir, log);
        Assert.Contains(warning, Assert.Single(Warnings(log)));
        // A null path marks a store that lives in memory only.
        Assert.Null(s.FilePath);
        // The busy file holds 3, but it could not be read, so the default of 0 comes back there
        // too.
        Assert.Equal(0, s.GetInt("filter"));

        s.SetInt("filter", 1);
        // Saving without a file does nothing and adds no second warning, while the value stays
        // usable in memory.
        s.Save();
        Assert.Equal(1, s.GetInt("filter"));
        Assert.Single(Warnings(log));
        // The exclusive handle has to be closed first, or reading the file back below would fail
        // as well.
        holder?.Dispose();
        if (place == Place.FileBusy)
        {
            // The healthy file must still hold 3, not the 1 set in memory, and must not have been
            // taken for a damaged one.
            Assert.Equal(healthy, File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        }
    }

    [Fact]
    public void A_failing_save_warns_once_and_is_tried_again_with_the_next_change()
    {
        var dir = TempDir();
        var log = new EngineLog(() => 0);
        var s = new SettingsStore(dir, log);
        var path = Path.Combine(dir, SettingsStore.FileName);
        // A folder where the store writes its new file makes every write fail.
        Directory.CreateDirectory(path + ".tmp");
        s.SetInt("filter", 1);
        s.Save();
        // Not saved is still to be saved.
        Assert.True(s.IsDirty);
        // A hundred saves with no new change stand for a game that calls Save every frame: the log
        // must not fill up. The change to 2 then makes a new attempt, which fails without a second
        // warning.
        for (var frame = 0; frame < 100; frame++) s.Save();
        s.SetInt("filter", 2);
        s.Save();
        Assert.Contains("could not be saved", Assert.Single(Warnings(log)));
        Assert.False(File.Exists(path));

        Directory.Delete(path + ".tmp");
        // With the obstacle gone, this change sets off the attempt that succeeds and clears the
        // dirty flag.
        s.SetInt("filter", 3);
        s.Save();
        Assert.Equal(3, new SettingsStore(dir, null).GetInt("filter"));
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void A_save_that_failed_is_written_at_exit_without_another_change()
    {
        var dir = TempDir();
        var s = new SettingsStore(dir, new EngineLog(() => 0));
        var path = Path.Combine(dir, SettingsStore.FileName);
        Directory.CreateDirectory(path + ".tmp");
        s.SetFloat("mouse", 12f);
        s.Save();
        Directory.Delete(path + ".tmp");
        // The obstacle is gone, yet Save writes nothing, because no value changed since the
        // failure. Flush does not wait for a change, so it must be called at exit or the value is
        // lost.
        s.Save();
        Assert.False(File.Exists(path));
        s.Flush();
        Assert.Equal(12f, new SettingsStore(dir, null).GetFloat("mouse"));
    }

    [Fact]
    public void Two_stores_changing_different_keys_keep_both()
    {
        var dir = TempDir();
        var seed = new SettingsStore(dir, null);
        seed.SetFloat("mouse", 70f);
        seed.SetFloat("brightness", 0f);
        seed.SetInt("language", 3);
        seed.Save();
        // Both stores load the same start: mouse 70, brightness 0, language 3. Saving must write
        // only a store's own changes over what the file holds by then: b still remembers mouse as
        // 70, but a's 40 must survive b's save, as must b's removal of language.
        var a = new SettingsStore(dir, null);
        var b = new SettingsStore(dir, null);
        a.SetFloat("mouse", 40f);
        b.SetFloat("brightness", 0.05f);
        b.DeleteKey("language");
        a.Save();
        b.Save();
        var after = new SettingsStore(dir, null);
        Assert.Equal(40f, after.GetFloat("mouse"));
        Assert.Equal(0.05f, after.GetFloat("brightness"));
        Assert.False(after.HasKey("language"));
        // The same key changed by both: the later save has it.
        a.SetFloat("brightness", 0.02f);
        // When this store loaded, brightness was 0, and b has since saved 0.05; the value set last
        // and saved last wins.
        a.Save();
        Assert.Equal(0.02f, new SettingsStore(dir, null).GetFloat("brightness"));
    }

    [Fact]
    public void Two_stores_saving_at_the_same_time_lose_nothing()
    {
        var dir = TempDir();
        var stores = new[] { new SettingsStore(dir, null), new SettingsStore(dir, null) };
        // Each worker has its own store, but both write the same file. The keys differ by worker,
        // 'key0_1' and 'key1_1' for instance, so any of the 120 that is missing was overwritten by
        // the other's save.
        Parallel.For(0, 2, n =>
        {
            for (var i = 1; i <= 60; i++)
            {
                stores[n].SetInt("key" + n + "_" + i, i);
                stores[n].Save();
            }
            // Writes whatever a failed Save may have left pending, as no further change comes to
            // set off another attempt.
            stores[n].Flush();
        });
        var after = new SettingsStore(dir, null);
        for (var n = 0; n < 2; n++)
            for (var i = 1; i <= 60; i++) Assert.Equal(i, after.GetInt("key" + n + "_" + i));
    }

    /// <summary>
    /// Pipe and Endless are not ordinary files and could block or feed a reader forever; ReadOnly
    /// can be read but not replaced.
    /// </summary>
    public enum Special { Pipe, ReadOnly, Endless }

    /// <summary>A pipe, a device or a read-only file in the settings file's place: one warning, no wait, nothing written over it.</summary>
    [Theory]
    [InlineData(Special.Pipe, "is a pipe or a device")]
    [InlineData(Special.ReadOnly, "is read-only")]
    [InlineData(Special.Endless, "never ends")]
    public void A_special_or_read_only_file_is_refused_with_one_warning(Special kind, string warning)
    {
        // The cases need mkfifo, Unix file modes and /dev/zero, so on Windows the test ends here
        // and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir();
        var path = Path.Combine(dir, SettingsStore.FileName);
        const string kept = "{\"int\": {\"filter\": 3}}";
        switch (kind)
        {
            case Special.Pipe:
                // Waits for the command to finish, so the pipe exists before the store looks at
                // the path.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case Special.ReadOnly:
                File.WriteAllText(path, kept);
                // Only read permissions remain, for the owner as well.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);
                break;
            case Special.Endless:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        var log = new EngineLog(() => 0);
        var s = new SettingsStore(dir, log);
        Assert.Contains(warning, Assert.Single(Warnings(log)));
        // A read-only file is still read.
        Assert.Equal(kind == Special.ReadOnly ? 3 : 0, s.GetInt("filter"));
        s.SetInt("filter", 1);
        s.Save();
        // Flush tries harder than Save, so it too must leave the file alone and add no warning.
        s.Flush();
        Assert.Equal(1, s.GetInt("filter"));
        Assert.Single(Warnings(log));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        if (kind == Special.ReadOnly) Assert.Equal(kept, File.ReadAllText(path));
        // The link must still be a link: a save that renamed a new file over it would have
        // replaced it.
        if (kind == Special.Endless) Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
        // Asks for the length without opening the pipe, since opening one to read waits for a
        // writer.
        if (kind == Special.Pipe) Assert.Equal(0, new FileInfo(path).Length);
    }

    /// <summary>A byte that is not UTF-8 (a Latin-1 letter, a flipped bit in a text) sets the file aside whole; the store starts on defaults.</summary>
    [Theory]
    [InlineData(new byte[] { (byte)'c', (byte)'a', (byte)'f', 0xE9 })]
    [InlineData(new byte[] { (byte)'2', (byte)'0', 0xB2, (byte)'6' })]
    [InlineData(new byte[] { 0xC3 })]
    public void A_file_that_is_not_utf8_is_kept_aside(byte[] text)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, SettingsStore.FileName);
        // Puts the raw bytes inside a text value of otherwise good JSON, so the encoding is the
        // only thing wrong. 0xE9 and 0xC3 each announce following bytes that do not come, and 0xB2
        // is a following byte with nothing before it.
        var bytes = System.Text.Encoding.ASCII.GetBytes("{\"int\": {\"filter\": 2}, \"string\": {\"FIRST_OPEN_DATE_KEY\": \"").Concat(text).Concat("\"}}"u8.ToArray()).ToArray();
        File.WriteAllBytes(path, bytes);
        var log = new EngineLog(() => 0);
        var s = new SettingsStore(dir, log);
        Assert.Contains("not UTF-8 text", Assert.Single(Warnings(log)));
        // The filter entry is itself well formed but goes with the rest: unlike a value of the
        // wrong kind, a bad byte condemns the whole file.
        Assert.False(s.HasKey("filter"));
        // Compared as bytes, because decoding to text would replace the bad byte and hide a
        // difference.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".damaged-*"))));
        s.SetInt("filter", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(dir, null).GetInt("filter"));
    }

    [Fact]
    public void A_write_goes_aside_first_so_an_interrupted_save_leaves_the_old_file_whole()
    {
        var dir = TempDir();
        var s = new SettingsStore(dir, null);
        s.SetInt("filter", 1);
        s.Save();
        var path = Path.Combine(dir, SettingsStore.FileName);
        var before = File.ReadAllText(path);
        // A crash between writing the new file and renaming it leaves a stray temporary file.
        File.WriteAllText(path + ".tmp", "{ half a fi");
        Assert.Equal(before, File.ReadAllText(path));
        // Loading reads only the real file and takes no notice of the half-written one beside it.
        Assert.Equal(1, new SettingsStore(dir, null).GetInt("filter"));
        s.SetInt("filter", 2);
        s.Save();
        // The next save must get past the stray file, and the rename at its end leaves no
        // temporary file behind.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(2, new SettingsStore(dir, null).GetInt("filter"));
    }
}

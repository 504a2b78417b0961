/*
 * Tests SaveFiles, which keeps one JSON file per key, with the previous copy beside it as a
 * backup. The tests save through the store, then damage or move the files by hand to imitate a
 * crash or corruption, and check what the next load or save makes of them. A usable main file
 * wins, then the backup, then the answer is "absent"; unreadable files are renamed with a time
 * stamp, not deleted. Background saves go through a worker shared by all stores, and loads and
 * saves of the same file wait for it.
 */
using System.Text;
using Engine;
using Xunit;
using Tests.Framework;

namespace Tests.Storage;

public sealed class SaveFilesTests : IDisposable
{
    /// <summary>
    /// Mostly public fields on purpose: System.Text.Json skips fields unless its options include
    /// them, so the round trip fails if the store's options lose that setting.
    /// </summary>
    public sealed class Progress
    {
        public int Level;
        public int CoinCount;
        public float Volume;
        public List<string> Boosters = new();
        public Dictionary<string, int> Stars = new();
        public string? Name { get; set; }
    }

    const string Key = "com.studio.game";
    /// <summary>
    /// Built from the clockStart given to the host below; the two must change together.
    /// </summary>
    const string Aside = ".corrupt-20250314T092653Z";

    readonly TempFolder dir = new();
    readonly SaveFiles store;
    // the engine's wall clock names set-aside files; it stands still until a frame runs
    readonly HeadlessHost host = HeadlessHost.Start(clockStart: new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));

    /// <summary>
    /// Creating the store does not create its folder; the first save does. One test below relies on
    /// this by putting a file where the folder should be.
    /// </summary>
    public SaveFilesTests() => store = new SaveFiles(dir["saves"]);

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    string MainFile => store.PathFor(Key);

    static Progress AtLevel(int level) => new() { Level = level, CoinCount = level * 10 };

    /// <summary>
    /// Returns the exact bytes on disk, so that a test can later recognise this copy in the backup
    /// file.
    /// </summary>
    byte[] SaveAndRead(Progress p)
    {
        Assert.True(store.Save(Key, p));
        return File.ReadAllBytes(MainFile);
    }

    [Fact]
    public void Record_with_public_fields_round_trips_with_names_as_written()
    {
        using var culture = new CultureScope("es-ES");
        var saved = new Progress
        {
            Level = 12, CoinCount = 120, Volume = 0.75f, Name = "Ana",
            Boosters = { "hammer", "shuffle" }, Stars = { ["1"] = 3, ["2"] = 1 },
        };

        Assert.True(store.Save(Key, saved));
        var text = File.ReadAllText(MainFile);
        Assert.Contains("\n", text);
        Assert.Contains("\"CoinCount\": 120", text);
        Assert.Contains("\"Volume\": 0.75", text);

        Assert.True(store.Exists(Key));
        Assert.True(store.TryLoad<Progress>(Key, out var loaded));
        Assert.Equal((12, 120, 0.75f, "Ana"), (loaded.Level, loaded.CoinCount, loaded.Volume, loaded.Name));
        Assert.Equal(saved.Boosters, loaded.Boosters);
        Assert.Equal(saved.Stars, loaded.Stars);
        Assert.Equal(Path.Combine(store.Folder, "com.studio.game.json"), MainFile);
    }

    [Fact]
    public void Missing_key_is_absent_without_an_error_and_delete_removes_value_and_backup()
    {
        // A missing key is a normal answer, so the captured log must hold no error at the end.
        using var log = new ThreadLogCapture();
        Assert.Null(store.Load<Progress>("none"));
        Assert.Equal(0, store.Load<int>("none"));
        Assert.False(store.TryLoad<Progress>("none", out _));
        Assert.False(store.Exists("none"));
        Assert.True(store.Delete("none"));

        store.Save(Key, AtLevel(1));
        // The second save is what creates a backup; without it, the empty folder below would not
        // show that Delete removes the backup too.
        store.Save(Key, AtLevel(2));
        Assert.True(store.Delete(Key));

        Assert.False(store.Exists(Key));
        Assert.Null(store.Load<Progress>(Key));
        Assert.Empty(dir.Files());
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Besides climbing paths and names Windows reserves for devices, the list holds pairs that a
    /// careless mapping would merge: "a/b" with "a%2Fb" if escapes are not themselves escaped, and
    /// 400 with 401 letters if long names are simply cut. Different_keys_never_share_a_file uses a
    /// key's position here as its level.
    /// </summary>
    static readonly string[] PathLikeKeyList =
    [
        "../x", "a/b", "c:\\y", "..", ".", "/etc/passwd", "..\\..\\z", "saves/../../up", " spaced ",
        "con", "NUL.txt", "com1", "名前", "a%2Fb", "a_b", "a-b", new string('k', 400), new string('k', 401),
    ];

    public static TheoryData<string> PathLikeKeys => new(PathLikeKeyList);

    [Theory]
    [MemberData(nameof(PathLikeKeys))]
    public void Key_with_path_characters_lands_directly_in_the_folder(string key)
    {
        Assert.True(store.Save(key, AtLevel(7)));

        // The listing covers the whole temporary folder, so a key that climbed one level up would
        // show here with another directory name.
        var file = Assert.Single(dir.Files());
        Assert.Equal("saves", Path.GetDirectoryName(file));
        Assert.Equal(store.PathFor(key), dir[file]);
        Assert.Equal(7, store.Load<Progress>(key)!.Level);
    }

    [Fact]
    public void Different_keys_never_share_a_file()
    {
        var keys = PathLikeKeyList;
        // If "a/b" (position 1) and "a%2Fb" (position 13) shared a file, loading "a/b" would give
        // 13.
        for (int i = 0; i < keys.Length; i++) store.Save(keys[i], AtLevel(i));

        Assert.Equal(keys.Length, dir.Files().Length);
        Assert.All(Enumerable.Range(0, keys.Length), i => Assert.Equal(i, store.Load<Progress>(keys[i])!.Level));
    }

    [Fact]
    public void Backup_holds_the_previous_copy()
    {
        SaveAndRead(AtLevel(1));
        // The first save has no earlier copy to keep, so no backup appears until the second.
        Assert.False(File.Exists(MainFile + SaveFiles.BackupSuffix));
        var second = SaveAndRead(AtLevel(2));
        SaveAndRead(AtLevel(3));

        Assert.Equal(second, File.ReadAllBytes(MainFile + SaveFiles.BackupSuffix));
    }

    [Fact]
    public void Copies_saved_in_the_background_land_in_order_each_written_and_reads_wait_for_them()
    {
        // Callbacks arrive from the worker while the test thread is still saving, hence a
        // concurrent queue.
        var landed = new System.Collections.Concurrent.ConcurrentQueue<(int Level, bool Ok)>();
        for (int level = 1; level <= 20; level++)
        {
            var copy = AtLevel(level);
            store.SaveInBackground(Key, copy, ok => landed.Enqueue((copy.Level, ok)));
            // the copy is taken at the call: what the caller changes afterwards is not in it
            copy.Level = -1;
        }

        // No explicit wait is needed, as Load waits for the copies of its own key. It reads 20
        // although the object passed in now holds -1.
        Assert.Equal(20, store.Load<Progress>(Key)!.Level);
        Assert.Equal(Enumerable.Range(1, 20).Select(l => (-1, true)), landed);
        // every copy was written, so the backup is the one before the last, as with a plain save
        Assert.Equal(19, System.Text.Json.JsonSerializer.Deserialize<Progress>(File.ReadAllBytes(MainFile + SaveFiles.BackupSuffix), SaveFiles.JsonOptions)!.Level);
        // a plain save after them is not overtaken by them
        store.SaveInBackground(Key, AtLevel(21));
        // Level 21 may still be on its way here; the plain save has to land after it.
        Assert.True(store.Save(Key, AtLevel(22)));
        SaveFiles.WaitForWrites();
        Assert.Equal(22, store.Load<Progress>(Key)!.Level);
    }

    [Fact]
    public void A_copy_on_its_way_holds_up_only_the_reads_and_saves_of_its_own_file()
    {
        using var release = new ManualResetEventSlim();
        // the worker stays in the first copy's callback, so the second copy of "a" stays on its way
        store.SaveInBackground("a", AtLevel(1), _ => release.Wait(TimeSpan.FromSeconds(10)));
        store.SaveInBackground("a", AtLevel(2));

        bool savedOther = false;
        // Runs on its own thread so that a save stuck behind the worker shows as a failed Join
        // instead of blocking the test. Join gives up after 5 seconds, before the 10 second limit
        // in the callback could free the worker and hide the problem.
        var other = new Thread(() => savedOther = store.Save("b", AtLevel(3)) && store.Load<Progress>("b")!.Level == 3);
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(5)), "a save of another file waited for the worker");
        Assert.True(savedOther);
        // Only now can the second copy of "a" be written, and the load below waits for it: 2, not
        // 1.
        release.Set();
        Assert.Equal(2, store.Load<Progress>("a")!.Level);
    }

    [Fact]
    public void A_background_copy_the_disk_refuses_is_reported_and_the_next_one_still_lands()
    {
        // a file where the store's folder should be: no copy can be written under it
        var blocked = new SaveFiles(dir["blocked"]);
        File.WriteAllText(blocked.Folder, "not a folder");
        // Starts as null so that a callback that never ran fails the check, just as a reported
        // success does.
        bool? refused = null;
        blocked.SaveInBackground(Key, AtLevel(1), ok => refused = !ok);
        // Goes through the same worker after the failed copy, so it lands only if the failure did
        // not stop that worker.
        store.SaveInBackground(Key, AtLevel(2));
        SaveFiles.WaitForWrites();

        Assert.True(refused);
        Assert.Equal(1, Log.Count("cannot save", LogLevel.Error));
        Assert.Equal(2, store.Load<Progress>(Key)!.Level);
    }

    [Fact]
    public void A_save_stopped_between_its_two_moves_reads_the_previous_copy_and_puts_it_back()
    {
        var first = SaveAndRead(AtLevel(7));
        SaveAndRead(AtLevel(8));
        // the state a crash leaves after the old copy moved aside and before the new one took its name
        File.Move(MainFile, MainFile + SaveFiles.BackupSuffix, overwrite: true);
        // The folder now has no main file, level 8 as the backup and a torn level 9 as the
        // temporary file.
        File.WriteAllText(MainFile + AtomicFile.TempSuffix, "{\n  \"Level\": 9");

        Assert.Equal(8, store.Load<Progress>(Key)!.Level);
        Assert.True(File.Exists(MainFile));
        Assert.False(File.Exists(MainFile + AtomicFile.TempSuffix));
        Assert.True(store.Save(Key, AtLevel(10)));
        Assert.Equal(10, store.Load<Progress>(Key)!.Level);
        // The recovered level 8 became the main file again, so saving level 10 makes it the
        // backup. Level 7, the copy in "first", is gone.
        Assert.NotEqual(first, File.ReadAllBytes(MainFile + SaveFiles.BackupSuffix));
    }

    [Fact]
    public void Torn_temporary_file_never_replaces_the_good_save()
    {
        var good = SaveAndRead(AtLevel(5));
        File.WriteAllText(MainFile + AtomicFile.TempSuffix, "{\n  \"Level\": 6,\n  \"Coin");

        Assert.Equal(5, store.Load<Progress>(Key)!.Level);
        Assert.Equal(good, File.ReadAllBytes(MainFile));
        Assert.False(File.Exists(MainFile + AtomicFile.TempSuffix));
        Assert.True(store.Save(Key, AtLevel(6)));
        Assert.Equal(6, store.Load<Progress>(Key)!.Level);
    }

    /// <summary>
    /// "null" is valid JSON but gives no object, and "ten" is valid JSON of the wrong type; both
    /// must count as corrupt, like text that does not parse.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("{\n  \"Level\": 3,\n  \"Coin"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("{\"Level\": \"ten\"}"),
        Encoding.UTF8.GetBytes("null"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_save_without_backup_is_kept_aside_and_reads_as_absent(byte[] corrupt)
    {
        // A single save, so there is no backup to fall back on once the main file is overwritten.
        SaveAndRead(AtLevel(1));
        File.WriteAllBytes(MainFile, corrupt);
        using var log = new ThreadLogCapture();

        Assert.False(store.TryLoad<Progress>(Key, out _));
        // Logged as an error because nothing could be recovered; when a backup steps in, as in the
        // next test, a warning naming the backup is expected.
        Assert.Contains(log.Errors, m => m.Contains(MainFile));
        Assert.Equal(corrupt, File.ReadAllBytes(MainFile + Aside));

        // The fresh start saves next to the kept copy, and the bad bytes never become the backup.
        Assert.True(store.Save(Key, AtLevel(2)));
        Assert.Equal(2, store.Load<Progress>(Key)!.Level);
        Assert.Equal(corrupt, File.ReadAllBytes(MainFile + Aside));
        Assert.False(File.Exists(MainFile + SaveFiles.BackupSuffix));
    }

    [Fact]
    public void Corrupt_save_falls_back_to_the_backup_once()
    {
        SaveAndRead(AtLevel(1));
        SaveAndRead(AtLevel(2));
        var corrupt = Encoding.UTF8.GetBytes("{\"Level\": 3, \"Coi");
        File.WriteAllBytes(MainFile, corrupt);
        using var log = new ThreadLogCapture();

        // The second save moved level 1 into the backup, and the bytes of level 2 were then
        // overwritten, so 1 is the newest copy left.
        Assert.Equal(1, store.Load<Progress>(Key)!.Level);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(MainFile + SaveFiles.BackupSuffix));
        Assert.Equal(corrupt, File.ReadAllBytes(MainFile + Aside));

        // The good copy is back under the real name: the next load is quiet.
        var logged = log.Entries.Count;
        Assert.Equal(1, store.Load<Progress>(Key)!.Level);
        Assert.Equal(logged, log.Entries.Count);
    }

    [Fact]
    public void Saving_over_a_corrupt_file_keeps_it_aside_and_keeps_the_older_backup()
    {
        var first = SaveAndRead(AtLevel(1));
        SaveAndRead(AtLevel(2));
        var corrupt = Encoding.UTF8.GetBytes("not json at all");
        File.WriteAllBytes(MainFile, corrupt);

        // Save has to check the file it replaces. Moving it blindly would put the bad bytes over
        // the backup, the last good copy; here they go aside and the backup stays at level 1.
        Assert.True(store.Save(Key, AtLevel(3)));

        Assert.Equal(3, store.Load<Progress>(Key)!.Level);
        Assert.Equal(corrupt, File.ReadAllBytes(MainFile + Aside));
        Assert.Equal(first, File.ReadAllBytes(MainFile + SaveFiles.BackupSuffix));
    }

    [Fact]
    public void Corrupt_save_and_corrupt_backup_both_kept_and_absent_answered()
    {
        SaveAndRead(AtLevel(1));
        SaveAndRead(AtLevel(2));
        File.WriteAllText(MainFile, "{");
        // An empty array parses as JSON but is not a record, so the backup is rejected as well.
        File.WriteAllText(MainFile + SaveFiles.BackupSuffix, "[]");

        Assert.Null(store.Load<Progress>(Key));

        Assert.Equal("{", File.ReadAllText(MainFile + Aside));
        // The backup's stamp is added to its own name, so the two bad files do not compete for one
        // aside name.
        Assert.Equal("[]", File.ReadAllText(MainFile + SaveFiles.BackupSuffix + Aside));
        Assert.False(store.Exists(Key));
    }
}

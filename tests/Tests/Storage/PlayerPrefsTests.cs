/*
 * Tests the PlayerPrefs store against a temporary folder and a wall clock that the tests move by
 * hand. Each test changes values in memory, writes them with Save (at once) or Flush (once a
 * change has waited the interval), then calls Reload to read the folder as a new run would. Writes
 * may land on a worker, so disk checks go through IntOnDisk, which waits for them first. The store
 * is static, so the constructor and Dispose reset it around each test.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Xunit;
using Tests.Framework;

namespace Tests.Storage;

/// <summary>PlayerPrefs is one static store: tests that touch it must not run beside each other.</summary>
[CollectionDefinition("PlayerPrefs", DisableParallelization = true)]
public sealed class PlayerPrefsCollection { }

[Collection("PlayerPrefs")]
public sealed class PlayerPrefsTests : IDisposable
{
    readonly TempFolder dir = new();
    // the engine's wall clock; no frame runs here, so it moves only when a test jumps it
    readonly HeadlessHost host = HeadlessHost.Start(clockStart: new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));
    SteppedWallClock clock => host.WallClock;

    /// <summary>
    /// Field initializers run before this body, so the folder and the clock exist by the time the
    /// store is configured.
    /// </summary>
    public PlayerPrefsTests() => Reload();

    public void Dispose()
    {
        // The store is reset before the folder is deleted, because a reset lets a write in flight
        // land, and that write needs its folder.
        host.Dispose();
        PlayerPrefs.ResetForTests();
        dir.Dispose();
    }

    string PrefsFile => dir[PlayerPrefs.FileName];

    /// <summary>What the next run of the game would see.</summary>
    void Reload(string? folder = null)
    {
        // The reset drops what is in memory, so the values that Configure then serves can only
        // come from the folder.
        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(folder ?? dir.Path);
    }

    // what the disk holds once the writes handed to the worker have landed
    int? IntOnDisk(string key)
    {
        // Answers null both when there is no file and when the file lacks the key. Without the
        // wait, a flush still on the worker would look like a missing write.
        PlayerPrefs.WaitForWrites();
        if (!File.Exists(PrefsFile)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }

    /// <summary>
    /// Holds the edges of each type. JSON has no number for NaN or the infinities, so those need a
    /// form of their own on disk. NaN can be compared after the reload because float.Equals, unlike
    /// the == operator, treats two NaN values as equal.
    /// </summary>
    public static TheoryData<object> StoredValues => new()
    {
        0, int.MinValue, int.MaxValue, -7,
        0.1f, -1.5e-30f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", "héllo \"world\"\n\t✓ {}", new string('z', 5000),
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Values_survive_a_save_and_reload(object value)
    {
        // Quotes, slashes and non-ASCII letters in the key test the escaping of names, not only of
        // values.
        const string key = "ünï \"key\"/\\";
        switch (value)
        {
            case int i: PlayerPrefs.SetInt(key, i); break;
            case float f: PlayerPrefs.SetFloat(key, f); break;
            case string s: PlayerPrefs.SetString(key, s); break;
        }
        PlayerPrefs.Save();
        Reload();

        // The defaults differ from all the stored values, so a lost key cannot pass as a good
        // read.
        object read = value switch
        {
            int => PlayerPrefs.GetInt(key, 12345),
            float => PlayerPrefs.GetFloat(key, 12345f),
            _ => PlayerPrefs.GetString(key, "default"),
        };
        Assert.Equal(value, read);
    }

    [Fact]
    public void Missing_and_wrong_type_keys_answer_the_default_also_after_reload()
    {
        PlayerPrefs.SetInt("i", 5);
        PlayerPrefs.SetFloat("f", 3f); // "3" on disk: only its section says it is a float
        PlayerPrefs.SetString("s", "7");

        // The first pass reads the values from memory, the second reads the same values back from
        // the file.
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(9f, PlayerPrefs.GetFloat("i", 9f));
            Assert.Equal("d", PlayerPrefs.GetString("i", "d"));
            Assert.Equal(-1, PlayerPrefs.GetInt("f", -1));
            Assert.Equal("", PlayerPrefs.GetString("f"));
            Assert.Equal(0, PlayerPrefs.GetInt("s"));
            Assert.Equal(0f, PlayerPrefs.GetFloat("s"));
            Assert.Equal((0, 7, 0f, "", false), (PlayerPrefs.GetInt("none"), PlayerPrefs.GetInt("none", 7), PlayerPrefs.GetFloat("none"), PlayerPrefs.GetString("none"), PlayerPrefs.HasKey("none")));
            // A read of the wrong type leaves the value alone.
            Assert.Equal((5, 3f, "7"), (PlayerPrefs.GetInt("i"), PlayerPrefs.GetFloat("f"), PlayerPrefs.GetString("s")));

            PlayerPrefs.Save();
            Reload();
        }

        // A key holds one type at a time: setting text removes the int 5, so GetInt falls back to
        // -1.
        PlayerPrefs.SetString("i", "now text");
        Assert.Equal(-1, PlayerPrefs.GetInt("i", -1));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_reload()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetString("b", "two");
        PlayerPrefs.SetFloat("c", 3f);
        PlayerPrefs.Save();

        PlayerPrefs.DeleteKey("a");
        // Deleting a key that was never set must do no harm to the others.
        PlayerPrefs.DeleteKey("never-there");
        PlayerPrefs.Save();
        Reload();
        Assert.Equal((false, true, true), (PlayerPrefs.HasKey("a"), PlayerPrefs.HasKey("b"), PlayerPrefs.HasKey("c")));

        PlayerPrefs.DeleteAll();
        // DeleteAll is a change like any other and waits out the interval of one second before
        // Flush writes it.
        clock.Jump(TimeSpan.FromSeconds(1));
        PlayerPrefs.Flush();
        Reload();
        Assert.False(PlayerPrefs.HasKey("b") || PlayerPrefs.HasKey("c"));
    }

    [Fact]
    public void Floats_are_written_and_read_in_the_invariant_culture()
    {
        // Spanish writes 0,5 and 1.234,25, so a number formatted with the thread's culture would
        // fail the text checks below.
        using var culture = new CultureScope("es-ES");
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetFloat("big", 1234.25f);
        PlayerPrefs.Save();

        var text = File.ReadAllText(PrefsFile);
        Assert.Contains("0.5", text);
        Assert.Contains("1234.25", text);
        Assert.DoesNotContain("0,5", text);

        Reload();
        Assert.Equal((0.5f, 1234.25f), (PlayerPrefs.GetFloat("volume"), PlayerPrefs.GetFloat("big")));
    }

    /// <summary>
    /// Covers different ways to be unusable: cut off, empty, valid JSON with an array as its root,
    /// text where an int belongs, and an array where a section belongs. The last case is not text
    /// made for the store at all.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("{\"ints\": {\"a\": \"text\"}}"),
        Encoding.UTF8.GetBytes("{\"floats\": [1.5]}"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_kept_aside_unchanged_and_the_store_starts_empty(byte[] corrupt)
    {
        File.WriteAllBytes(PrefsFile, corrupt);
        // Capture must start before Reload, since the warning is logged while the bad file is
        // being loaded.
        using var log = new ThreadLogCapture();

        Reload();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(PrefsFile));
        // The stamp is the host's start time, 2025-03-14 09:26:53 UTC, which stands still because
        // this test never jumps the clock. The aside copy being the only file shows that the bad
        // one was moved, not copied.
        var aside = PrefsFile + ".corrupt-20250314T092653Z";
        Assert.Equal([Path.GetFileName(aside)], dir.Files());

        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.Equal(corrupt, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Torn_temporary_file_does_not_replace_the_good_prefs()
    {
        PlayerPrefs.SetInt("level", 42);
        PlayerPrefs.Save();
        File.WriteAllText(PrefsFile + AtomicFile.TempSuffix, "{\"version\":1,\"ints\":{\"level\":");

        Reload();

        Assert.Equal(42, PlayerPrefs.GetInt("level"));
        Assert.Equal([PlayerPrefs.FileName], dir.Files());
    }

    [Fact]
    public void Flush_writes_a_change_once_it_has_waited_the_interval_and_not_before()
    {
        PlayerPrefs.SetInt("a", 1);
        // One millisecond short of the interval: the change stays in memory and no file exists
        // yet. The next jump makes it exactly 1000 ms, which is enough.
        clock.Jump(TimeSpan.FromMilliseconds(999));
        PlayerPrefs.Flush();
        Assert.Null(IntOnDisk("a"));

        clock.Jump(TimeSpan.FromMilliseconds(1));
        PlayerPrefs.Flush();
        Assert.Equal(1, IntOnDisk("a"));

        // The wait counts from the change, not from the last write.
        clock.Jump(TimeSpan.FromMilliseconds(200));
        PlayerPrefs.SetInt("a", 2);
        clock.Jump(TimeSpan.FromMilliseconds(900));
        // By now 1100 ms have passed since the last write but only 900 ms since the change, so the
        // disk still holds 1. Another 100 ms completes the wait and 2 lands.
        PlayerPrefs.Flush();
        Assert.Equal(1, IntOnDisk("a"));
        clock.Jump(TimeSpan.FromMilliseconds(100));
        PlayerPrefs.Flush();
        Assert.Equal(2, IntOnDisk("a"));

        // Nothing changed, or the same value set again: no write.
        File.Delete(PrefsFile);
        // The file was just deleted, so any write at all would bring it back and be seen.
        PlayerPrefs.SetInt("a", 2);
        clock.Jump(TimeSpan.FromSeconds(5));
        PlayerPrefs.Flush();
        PlayerPrefs.WaitForWrites();
        Assert.False(File.Exists(PrefsFile));

        // Save does not wait.
        PlayerPrefs.SetInt("a", 3);
        PlayerPrefs.Save();
        Assert.Equal(3, IntOnDisk("a"));

        // A value that changes every frame still reaches the disk once per interval.
        for (int frame = 1; frame <= 11; frame++)
        {
            // The first unsaved change comes at 100 ms and the flush of frame 11 at 1100 ms, so
            // that flush writes the value of that moment, 10 + 11 = 21. If each change restarted
            // the wait, nothing would be written here.
            clock.Jump(TimeSpan.FromMilliseconds(100));
            PlayerPrefs.SetInt("a", 10 + frame);
            PlayerPrefs.Flush();
        }
        Assert.Equal(21, IntOnDisk("a"));
    }

    [Fact]
    public void A_flush_written_by_the_worker_never_overwrites_a_newer_save()
    {
        PlayerPrefs.FlushInterval = TimeSpan.Zero;
        for (int round = 0; round < 20; round++)
        {
            // In round 3, for example, the flush carries 3 and the save 103. The disk must end at
            // 103 even if the worker gets to the older copy last.
            PlayerPrefs.SetInt("a", round);
            PlayerPrefs.Flush();
            // a save right behind the flush: whichever the worker reaches first, the newer copy stays
            PlayerPrefs.SetInt("a", 100 + round);
            PlayerPrefs.Save();
            Assert.Equal(100 + round, IntOnDisk("a"));
        }

        PlayerPrefs.SetInt("b", 7);
        PlayerPrefs.Flush();
        Reload(); // a reset lets the write in flight land first
        Assert.Equal(7, PlayerPrefs.GetInt("b"));
    }

    [Fact]
    public void Configure_writes_unsaved_changes_to_the_old_folder_before_switching()
    {
        using var other = new TempFolder();
        PlayerPrefs.SetInt("a", 1);

        // Configure is called without a reset, since the unsaved change must still be in memory
        // when the folder switches.
        PlayerPrefs.Configure(other.Path);

        Assert.False(PlayerPrefs.HasKey("a"));
        // IntOnDisk looks in the first folder, not the one now configured, which is where the
        // change belongs.
        Assert.Equal(1, IntOnDisk("a"));
    }

    [Fact]
    public void Writers_on_many_threads_lose_nothing()
    {
        PlayerPrefs.FlushInterval = TimeSpan.Zero; // every flush writes, while other threads keep changing values
        // Each k key is written by one thread only, so its final value is known. The ten s keys
        // are fought over just to add contention, and their winner is not checked. Twenty of the
        // passes also flush in the middle of this.
        Parallel.For(0, 2000, i =>
        {
            PlayerPrefs.SetInt($"k{i}", i);
            PlayerPrefs.SetString($"s{i % 10}", $"v{i}");
            if (i % 100 == 0) PlayerPrefs.Flush();
        });
        PlayerPrefs.Save();
        Reload();

        // The default of -1 matters for k0: its value is 0, which a plain GetInt would also answer
        // for a lost key.
        Assert.All(Enumerable.Range(0, 2000), i => Assert.Equal(i, PlayerPrefs.GetInt($"k{i}", -1)));
    }
}

/*
 * Exercises AtomicFile on real files in a throwaway folder: writing, reading, the leftovers of an
 * interrupted write, racing writers and setting bad files aside. Several tests end by listing the
 * folder, so a stray temporary file fails them just as wrong content does.
 */
using System.Text;
using Engine;
using Xunit;

namespace Tests.Storage;

public class AtomicFileTests
{
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("ünïcødé ✓ \"quoted\"\nsecond line")]
    public void Text_round_trips_and_a_shorter_rewrite_leaves_no_old_tail(string text)
    {
        using var dir = new TempFolder();
        var path = dir["sub/folder/file.txt"];

        // The long first write makes leftovers visible: over 500 characters, "short" written in
        // place without truncating would leave 495 of them. It also has to create sub/folder,
        // which does not exist yet.
        AtomicFile.WriteAllText(path, new string('x', 500));
        AtomicFile.WriteAllText(path, text);

        Assert.Equal(text, AtomicFile.ReadAllText(path));
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(path)); // no byte-order mark
        Assert.Equal(["sub/folder/file.txt".Replace('/', Path.DirectorySeparatorChar)], dir.Files());
    }

    [Fact]
    public void Missing_file_or_folder_reads_as_null()
    {
        using var dir = new TempFolder();
        Assert.Null(AtomicFile.ReadAllBytes(dir["none.bin"]));
        Assert.Null(AtomicFile.ReadAllText(dir["no/such/folder/none.txt"]));
    }

    [Fact]
    public void Torn_temporary_file_from_a_crash_is_ignored_and_removed()
    {
        using var dir = new TempFolder();
        var path = dir["save.json"];
        AtomicFile.WriteAllText(path, "{\"good\":true}");
        // A crash half way through the next write leaves this behind.
        File.WriteAllText(path + AtomicFile.TempSuffix, "{\"good\":fa");

        // The read itself removes the fragment; no clean-up call comes between it and the check
        // below.
        Assert.Equal("{\"good\":true}", AtomicFile.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));

        // Same with no good copy yet: the fragment is not the data.
        var fresh = dir["fresh.json"];
        File.WriteAllText(fresh + AtomicFile.TempSuffix, "{\"a\":1");
        Assert.Null(AtomicFile.ReadAllText(fresh));
        Assert.Equal(["save.json"], dir.Files());
    }

    [Fact]
    public void Concurrent_writers_leave_one_whole_payload()
    {
        using var dir = new TempFolder();
        var path = dir["shared.bin"];
        // Payloads differ in both letter and length, from 20,000 times 'a' to 27,000 times 'h', so
        // a mix of two writers equals none of them.
        var payloads = Enumerable.Range(0, 8).Select(i => Enumerable.Repeat((byte)('a' + i), 20_000 + i * 1000).ToArray()).ToArray();

        // Each payload is written eight times, in no fixed order, so whichever whole payload lands
        // last is accepted.
        Parallel.For(0, 64, i => AtomicFile.WriteAllBytes(path, payloads[i % payloads.Length]));

        var result = AtomicFile.ReadAllBytes(path)!;
        Assert.Contains(payloads, p => p.AsSpan().SequenceEqual(result));
        Assert.Equal(["shared.bin"], dir.Files());
    }

    [Fact]
    public void Set_aside_never_overwrites_an_earlier_copy()
    {
        using var dir = new TempFolder();
        var path = dir["prefs.json"];
        var at = new DateTimeOffset(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);

        File.WriteAllText(path, "first bad");
        // Both calls get the same instant, so the plain name is taken the second time and another
        // must be found.
        var first = AtomicFile.SetAsideCorrupt(path, at);
        File.WriteAllText(path, "second bad");
        var second = AtomicFile.SetAsideCorrupt(path, at);

        Assert.Equal(path + ".corrupt-20250102T030405Z", first);
        Assert.NotEqual(first, second);
        Assert.Equal("first bad", File.ReadAllText(first!));
        Assert.Equal("second bad", File.ReadAllText(second!));
        Assert.False(File.Exists(path));
        Assert.Null(AtomicFile.SetAsideCorrupt(path, at));
    }
}

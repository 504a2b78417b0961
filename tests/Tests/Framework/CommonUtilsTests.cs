/*
 * Pins the results of the CommonUtils helpers at the values where they change: unit thresholds,
 * range ends, malformed text and missing files. The first class calls the helpers directly; where
 * a test changes the culture or the static link hosts, it puts them back before it ends. The
 * second class writes real files into a folder of its own, then reads them through the coroutine,
 * task and direct variants, which must agree on the content. Its coroutines and tasks make
 * progress while the host runs frames, so results are read after RunToEnd or ReadAsync has
 * returned.
 */
using Xunit;
using System.Collections;
using System.Numerics;
using System.Text;
using Corvane.GameFramework;
using Engine;

namespace Tests.Framework;

public class CommonUtilsTests
{
    /// <summary>
    /// Below an hour the text is minutes and seconds, so 307 = 5 * 60 + 7 gives 05:07. From a day
    /// on, the second unit is the largest one that is not zero: 86460 gives 1d 1m, 86407 gives 1d
    /// 7s, and 2d 3h 4m loses its minutes. Negative input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(-5, "00:00")]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(307, "05:07")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1h 0m")]
    [InlineData(11100, "3h 5m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(86400, "1d 0s")]
    [InlineData(86407, "1d 7s")]
    [InlineData(86460, "1d 1m")]
    [InlineData(86700, "1d 5m")]
    [InlineData(90000, "1d 1h")]
    [InlineData(2 * 86400 + 3 * 3600 + 4 * 60, "2d 3h")]
    public void Countdown_text_switches_units_at_the_hour_and_the_day(int seconds, string expected) =>
        Assert.Equal(expected, CommonUtils.GetTimerString(seconds));

    /// <summary>
    /// 90000 - 86400 leaves 3600, hence 1h, and exactly one day leaves 00. Seconds and minutes are
    /// padded to two digits, hours are not, and seconds carry no letter.
    /// </summary>
    [Theory]
    [InlineData(-1, "00")]
    [InlineData(5, "05")]
    [InlineData(45, "45")]
    [InlineData(60, "01m")]
    [InlineData(3599, "59m")]
    [InlineData(3600, "1h")]
    [InlineData(86400, "00")]
    [InlineData(90000, "1h")]
    public void One_letter_countdown_drops_whole_days(int seconds, string expected) =>
        Assert.Equal(expected, CommonUtils.GetTimerOneLetterString(seconds));

    /// <summary>
    /// A month counts as 30 days (2592000 s) and a year as 365 (31536000 s), so the last second
    /// before a year is still 12M: 31535999 / 2592000 is 12.17, cut down.
    /// </summary>
    [Theory]
    [InlineData(-10, "0s")]
    [InlineData(0, "0s")]
    [InlineData(59, "59s")]
    [InlineData(60, "1m")]
    [InlineData(86399, "23h")]
    [InlineData(2591999, "29d")]
    [InlineData(2592000, "1M")]
    [InlineData(31535999, "12M")]
    [InlineData(31536000, "1y")]
    [InlineData(int.MaxValue, "68y")]
    public void Largest_unit_text_cuts_down_to_whole_units(int seconds, string expected) =>
        Assert.Equal(expected, CommonUtils.FormatTimeWithOneLetter(seconds));

    /// <summary>
    /// K and M begin at ten thousand and ten million, not at one, while T begins at 1,000,000,000.
    /// Division cuts instead of rounding, so 9,999,999 stays 9999K, and negative amounts are left
    /// unshortened.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(9_999, "9999")]
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12K")]
    [InlineData(9_999_999, "9999K")]
    [InlineData(10_000_000, "10M")]
    [InlineData(999_999_999, "999M")]
    [InlineData(1_000_000_000, "1T")]
    [InlineData(int.MaxValue, "2T")]
    public void Money_text_at_the_thresholds(int money, string expected) =>
        Assert.Equal(expected, CommonUtils.ConvertMoney(money));

    /// <summary>
    /// Pairs four cultures with six values, 24 rows in all. The values include long fractions and
    /// magnitudes that need an exponent, where a shortened format would lose digits.
    /// </summary>
    public static TheoryData<string, double> StampsUnderCommaCultures()
    {
        var data = new TheoryData<string, double>();
        foreach (var culture in new[] { "es-ES", "pt-BR", "vi-VN", "en-US" })
            foreach (var value in new[] { 1234.5, 1798279200.1234567, 0.1, -2.5e-7, 1e21, double.MaxValue })
                data.Add(culture, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(StampsUnderCommaCultures))]
    public void Time_stamps_round_trip_exactly_with_a_point_whatever_the_language(string culture, double value)
    {
        using var _ = new CultureScope(culture);
        var text = CommonUtils.ConverDoubleToString(value);
        Assert.DoesNotContain(',', text);
        // NaN as the default makes a failed read visible, since it equals none of the values.
        Assert.Equal(value, CommonUtils.TryGetDouble(text, double.NaN));
    }

    /// <summary>
    /// A round trip alone would pass if writing and reading shared the same wrong separator; the
    /// fixed text 1234.5 rules that out.
    /// </summary>
    [Theory]
    [InlineData("es-ES")]
    [InlineData("pt-BR")]
    [InlineData("vi-VN")]
    public void A_stamp_written_elsewhere_reads_the_same_in_a_comma_culture(string culture)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(1234.5, CommonUtils.TryGetDouble("1234.5", 0));
        Assert.Equal("1234.5", CommonUtils.ConverDoubleToString(1234.5));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12:30")]
    // A comma is never a thousands mark in a stamp: reading 15 here would corrupt a time silently.
    [InlineData("1,5")]
    public void Unreadable_stamp_gives_the_default(string? text) =>
        Assert.Equal(-1, CommonUtils.TryGetDouble(text, -1));

    [Fact]
    public void Bezier_starts_at_the_first_point_and_ends_at_the_last()
    {
        Vector3 p0 = new(1, 2, 3), p1 = new(-4, 8, 0), p2 = new(7, -1, 5), p3 = new(10, 20, -30);
        Assert.Equal(p0, CommonUtils.GetBezierPoints(p0, p1, p2, p3, 0));
        Assert.Equal(p3, CommonUtils.GetBezierPoints(p0, p1, p2, p3, 1));
        // At 0.5 the cubic weights are 1/8, 3/8, 3/8 and 1/8: x = 3/8 + 1/8 = 0.5 and y = 3/8 +
        // 3/8 = 0.75.
        Assert.Equal(new Vector3(0.5f, 0.75f, 0),
            CommonUtils.GetBezierPoints(Vector3.Zero, Vector3.UnitY, new(1, 1, 0), Vector3.UnitX, 0.5f));
    }

    /// <summary>
    /// The line is c + (v - a) * (d - c) / (b - a). For the reversed range, 10 + 2 * (0 - 10) / 10
    /// = 8.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0, 100, 50)]
    [InlineData(15, 0, 10, 0, 100, 150)] // not clamped
    [InlineData(2, 0, 10, 10, 0, 8)] // reversed target range
    [InlineData(-1, -2, 2, 0, 1, 0.25)]
    public void Map_and_Remap_are_the_same_unclamped_line(float v, float a, float b, float c, float d, float expected)
    {
        Assert.Equal(expected, CommonUtils.Map(v, a, b, c, d), 5);
        Assert.Equal(expected, v.Remap(a, b, c, d), 5);
    }

    /// <summary>
    /// Float division by zero does not throw, so a source range of 3 to 3 yields a non-finite
    /// number that the caller has to expect.
    /// </summary>
    [Fact]
    public void Map_of_an_empty_range_is_not_finite() =>
        Assert.False(float.IsFinite(CommonUtils.Map(1, 3, 3, 0, 1)));

    [Fact]
    public void Seeded_shuffle_is_repeatable_and_uniform()
    {
        int[] a = Enumerable.Range(0, 20).ToArray(), b = Enumerable.Range(0, 20).ToArray();
        ExtensionHelper.Shuffle(new Random(42), a);
        ExtensionHelper.Shuffle(new Random(42), b);
        Assert.Equal(a, b);
        // Sorting must give back 0 to 19, which shows that nothing was lost or doubled on the way.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());

        // Every order of three elements about equally often; an off-by-one in the pick (never leaving
        // an element in place, or never moving the last) empties some of these counts.
        var counts = new Dictionary<string, int>();
        var rand = new Random(7);
        const int trials = 60_000;
        for (int i = 0; i < trials; i++)
        {
            var arr = new[] { 'a', 'b', 'c' };
            ExtensionHelper.Shuffle(rand, arr);
            var key = new string(arr);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Three elements have 3! = 6 orders, so about 10,000 trials fall on each, and 9,500 to
        // 10,500 are accepted. The fixed seed keeps the counts the same from run to run.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, trials / 6 * 0.95, trials / 6 * 1.05));
    }

    [Fact]
    public void Unseeded_shuffle_keeps_the_elements_and_leaves_tiny_arrays_alone()
    {
        var arr = Enumerable.Range(0, 50).ToArray();
        // The order cannot be predicted without a seed, so the check covers the contents alone.
        CommonUtils.Shuffle(arr);
        Assert.Equal(Enumerable.Range(0, 50), arr.Order());

        var one = new[] { "x" };
        CommonUtils.Shuffle(one);
        CommonUtils.Shuffle(Array.Empty<string>());
        Assert.Equal(new[] { "x" }, one);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Index_is_valid_inside_the_array_only(int index, bool expected)
    {
        Assert.Equal(expected, CommonUtils.IsIndexValid(index, new[] { 1, 2, 3 }));
        // A null array has no valid index and must not throw; the type argument is spelled out
        // because null gives nothing to infer it from.
        Assert.False(CommonUtils.IsIndexValid<int>(0, null));
    }

    /// <summary>
    /// The result is a zero-based position although n counts from 1: the second point of a.b.c is
    /// at 3. An n of 0, or one beyond the last occurrence, gives -1.
    /// </summary>
    [Theory]
    [InlineData("a.b.c", 1, 1)]
    [InlineData("a.b.c", 2, 3)]
    [InlineData("a.b.c", 3, -1)]
    [InlineData("a.b.c", 0, -1)]
    [InlineData("...", 3, 2)]
    [InlineData("", 1, -1)]
    public void Nth_index_counts_occurrences_from_one(string s, int n, int expected) =>
        Assert.Equal(expected, CommonUtils.GetNthIndex(s, '.', n));

    [Fact]
    public void Base64_is_standard_over_utf8_and_round_trips()
    {
        Assert.Equal("aGVsbG8=", CommonUtils.EncodeBase64("hello"));
        // Accents and an emoji take several bytes in UTF-8, so an encoding that kept one byte per
        // character would fail here.
        const string text = "Xin chào, ¿qué tal? 😀";
        Assert.Equal(text, CommonUtils.DecodeBase64(CommonUtils.EncodeBase64(text)));
        // Malformed input throws to the caller, unlike TryGetDouble, which answers with a default.
        Assert.Throws<FormatException>(() => CommonUtils.DecodeBase64("not base64!"));
    }

    [Fact]
    public void Links_hang_their_paths_under_the_configured_hosts()
    {
        // The hosts are static and shared with other code in the process, so they are restored
        // even when an assertion fails.
        string store = CommonUtils.StoreHost, site = CommonUtils.MakerSite;
        try
        {
            CommonUtils.StoreHost = "https://store.test";
            // This host ends in a slash and the store host does not; the expected links show that
            // each path is joined to suit.
            CommonUtils.MakerSite = "https://studio.test/";
            Assert.Equal("https://store.test/store/apps/details?id=com.studio.heap", CommonUtils.GetStoreUrl("com.studio.heap"));
            Assert.Equal("https://studio.test/term-conditions", CommonUtils.GetTermsURL());
            Assert.Equal("https://studio.test/privacy-policy", CommonUtils.GetPrivacyURL());
        }
        finally
        {
            CommonUtils.StoreHost = store;
            CommonUtils.MakerSite = site;
        }
        Assert.StartsWith("https://", CommonUtils.GetStoreUrl("x"));
        Assert.False(CommonUtils.is_iOS_14_or_higher());
        Assert.False(CommonUtils.is_iOS_14_5_or_higher());
    }

    /// <summary>
    /// An unreadable or empty part becomes 0 by itself without a log, while a wrong number of parts
    /// zeroes the whole vector and logs. Null and empty text give zero silently.
    /// </summary>
    public static TheoryData<string?, Vector3, bool> VectorTexts() => new()
    {
        { "1_2_3", new Vector3(1, 2, 3), false },
        { "1.5_-2_3e1", new Vector3(1.5f, -2, 30), false },
        { "a_2_3", new Vector3(0, 2, 3), false },
        { "1__3", new Vector3(1, 0, 3), false },
        { "1_2", Vector3.Zero, true },
        { "1_2_3_4", Vector3.Zero, true },
        { "", Vector3.Zero, false },
        { null, Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(VectorTexts))]
    public void Vector_text_reads_three_parts_or_logs_and_gives_zero(string? text, Vector3 expected, bool logs)
    {
        using var log = new ThreadLogCapture();
        using var _ = new CultureScope("es-ES"); // configuration numbers carry a point on every phone
        // An extension call on null is legal, so the null row reaches the method instead of
        // throwing here.
        Assert.Equal(expected, text.ConvertStringToVec3());
        var errors = log.Errors.ToList();
        if (logs) Assert.Equal("string: " + text + " cannot be split into Vector3.the format should be x_y_z", Assert.Single(errors));
        else Assert.Empty(errors);
    }
}

/// <summary>Reads of built-in files, against a folder of this test's own inside the streaming-assets folder.</summary>
public sealed class CommonUtilsStreamingAssetTests : EngineTest
{
    const string Text = "Xin chào\n¿qué tal?";
    /// <summary>
    /// 254 and 255 do not occur in valid UTF-8, so a read that passed through text would change
    /// these bytes.
    /// </summary>
    static readonly byte[] Bytes = [0, 1, 2, 254, 255];
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives every test its own folder and
    /// Dispose can delete it whole.
    /// </summary>
    readonly string folder = "commonutils-tests-" + Guid.NewGuid().ToString("N");
    readonly string root;

    public CommonUtilsStreamingAssetTests()
    {
        root = Path.Combine(EnginePaths.StreamingAssetsPath, folder);
        Directory.CreateDirectory(root);
        // The encoding writes a byte order mark, which the text readers must strip, as their
        // results are compared with the bare Text.
        File.WriteAllText(Path.Combine(root, "hello.txt"), Text, new UTF8Encoding(true));
        File.WriteAllBytes(Path.Combine(root, "blob.bin"), Bytes);
    }

    public override void Dispose()
    {
        Directory.Delete(root, true);
        base.Dispose();
    }

    string Name(string file) => folder + "/" + file;

    // steps the routine once a frame, as the frame loop does, until it ends
    void RunToEnd(IEnumerator routine)
    {
        // Remembers the end of the routine so that MoveNext is not called again. The routine may
        // yield null alone, which means waiting one frame.
        bool running = true;
        Assert.True(Host.RunUntil(() =>
        {
            if (!running) return true;
            running = routine.MoveNext();
            if (running) Assert.Null(routine.Current);
            return !running;
        }, 10), "routine never finished");
    }

    string ReadAsync(string name)
    {
        var read = CommonUtils.LoadTextFileFromStreamingAssetAsync(name);
        // Result is read after the task is done, so it cannot block the thread that runs the
        // frames.
        Assert.True(Host.RunUntilDone(read, 10));
        return read.Result;
    }

    [Fact]
    public void Existing_files_are_read_by_every_variant()
    {
        (bool, string)? text = null;
        RunToEnd(CommonUtils.LoadTextFileFromStreamingAsset(Name("hello.txt"), (ok, t) => text = (ok, t)));
        // The variable starts as null, so a callback that was never called fails here too.
        Assert.Equal((true, Text), text);

        (bool, byte[]?)? data = null;
        RunToEnd(CommonUtils.LoadDataFileFromStreamingAsset(Name("blob.bin"), (ok, b) => data = (ok, b)));
        Assert.True(data!.Value.Item1);
        Assert.Equal(Bytes, data.Value.Item2);

        Assert.Equal(Text, ReadAsync(Name("hello.txt")));
        Assert.Equal(Text, CommonUtils.LoadTextFileFromStreamingAsset(Name("hello.txt")));
        Assert.Equal(Bytes, CommonUtils.LoadDataFileFromStreamingAsset(Name("blob.bin")));

        // No callback is fine.
        RunToEnd(CommonUtils.LoadTextFileFromStreamingAsset(Name("hello.txt"), null));
    }

    [Theory]
    [InlineData("missing.txt")]
    [InlineData("../../outside.txt")] // reaches out of the folder: refused, reads as missing
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void Missing_or_refused_files_fail_quietly(string file)
    {
        string name = file.Length == 0 || file.StartsWith('/') ? file : Name(file);
        using var log = new ThreadLogCapture();

        (bool, string)? text = null;
        RunToEnd(CommonUtils.LoadTextFileFromStreamingAsset(name, (ok, t) => text = (ok, t)));
        Assert.False(text!.Value.Item1);
        // On failure the second argument carries the error message instead of file content.
        Assert.StartsWith("[NotFound]", text.Value.Item2);

        (bool, byte[]?)? data = null;
        RunToEnd(CommonUtils.LoadDataFileFromStreamingAsset(name, (ok, b) => data = (ok, b)));
        Assert.Equal((false, null), data);

        // The direct reads have no success flag: missing text comes back as an empty string,
        // missing data as null.
        Assert.Equal("", CommonUtils.LoadTextFileFromStreamingAsset(name));
        Assert.Null(CommonUtils.LoadDataFileFromStreamingAsset(name));
        // Checked before the task variant runs, so it speaks for the coroutine and direct reads.
        Assert.Empty(log.Errors);

        Assert.Equal("", ReadAsync(name));
    }
}

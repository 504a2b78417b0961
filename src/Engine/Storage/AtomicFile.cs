using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Whole-file writes that a crash or a power cut cannot tear: the new bytes go to a temporary file
/// in the same folder, are flushed to the disk, and only then renamed over the target. At any moment
/// the target is either the old complete copy or the new complete copy.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file next to the target while a write is under way.</summary>
    public const string TempSuffix = ".tmp";

    static readonly UTF8Encoding Utf8NoBom = new(false);

    // Reads, writes and set-asides of one path never overlap inside this process, so a reader
    // never deletes the temporary file of a write that is still running.
    static readonly ConcurrentDictionary<string, object> Gates = new(StringComparer.Ordinal);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="data"/>, creating the folder if needed.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = Path.GetFullPath(path);
        lock (GateFor(full)) Replace(full, data, kept: null);
    }

    /// <summary>
    /// Like <see cref="WriteAllBytes"/>, but the file the write replaces becomes <paramref name="keepAs"/>
    /// (replacing what stood there) by a rename, not by a second durable write: the new bytes reach the
    /// disk first, then the old file moves aside, then the new one takes its name. A crash between the two
    /// moves leaves the old file under <paramref name="keepAs"/> and none under the name, which a reader
    /// that falls back to <paramref name="keepAs"/> reads as the old file.
    /// </summary>
    public static void WriteAllBytesKeepingOld(string path, ReadOnlySpan<byte> data, string keepAs)
    {
        var full = Path.GetFullPath(path);
        var kept = Path.GetFullPath(keepAs);
        lock (GateFor(full))
        lock (GateFor(kept))
            Replace(full, data, kept);
    }

    /// <summary>Writes the bytes beside the file, flushes them to the disk, then renames them over it (the old file moved to <paramref name="kept"/> first, when given).</summary>
    static void Replace(string full, ReadOnlySpan<byte> data, string? kept)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + TempSuffix;
        try
        {
            // FileMode.Create truncates whatever a crashed write left behind.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                // The rename must not reach the disk before the bytes do, or a power cut could leave
                // an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }
            if (kept != null && File.Exists(full)) File.Move(full, kept, overwrite: true);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file's text, or null when there is no file.</summary>
    public static string? ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        return bytes == null ? null : Utf8NoBom.GetString(bytes);
    }

    /// <summary>
    /// The file's bytes, or null when there is no file. A temporary file left by a crashed write is
    /// never read as the data (it may be cut short); it is deleted.
    /// </summary>
    public static byte[]? ReadAllBytes(string path)
    {
        var full = Path.GetFullPath(path);
        lock (GateFor(full))
        {
            var temp = full + TempSuffix;
            if (File.Exists(temp))
            {
                Log.Info($"AtomicFile: removing {temp} left by an interrupted write");
                TryDelete(temp);
            }
            try
            {
                return File.ReadAllBytes(full);
            }
            catch (FileNotFoundException) { return null; }
            catch (DirectoryNotFoundException) { return null; }
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" so that nothing
    /// overwrites it and someone can still look at it or repair it. An existing set-aside copy is
    /// never replaced: a second one with the same time gets a counter. Returns the new path, or null
    /// when there was no file.
    /// </summary>
    public static string? SetAsideCorrupt(string path, DateTimeOffset utcNow)
    {
        var full = Path.GetFullPath(path);
        // Colons are not allowed in Windows file names, hence the compact form.
        var stamp = utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        lock (GateFor(full))
        {
            for (int attempt = 0; ; attempt++)
            {
                if (!File.Exists(full)) return null;
                var target = attempt == 0 ? $"{full}.corrupt-{stamp}" : $"{full}.corrupt-{stamp}-{attempt}";
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(full, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Another process took the name between the check and the move; try the next one.
                }
            }
        }
    }

    /// <summary>Deletes the file and any temporary file of an interrupted write.</summary>
    public static void Delete(string path)
    {
        var full = Path.GetFullPath(path);
        if (!Directory.Exists(Path.GetDirectoryName(full))) return;
        lock (GateFor(full))
        {
            File.Delete(full + TempSuffix);
            File.Delete(full);
        }
    }

    static object GateFor(string fullPath) => Gates.GetOrAdd(fullPath, _ => new object());

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

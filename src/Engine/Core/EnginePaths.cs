namespace Engine;

/// <summary>
/// Where the engine reads built-in files and writes the player's files.
/// </summary>
public static class EnginePaths
{
    static string? _dataDir;
    static string? _streamingAssets;

    /// <summary>Read-only files shipped with the game (the data/ folder next to the binaries).</summary>
    public static string StreamingAssetsPath
    {
        get => _streamingAssets ??= Path.Combine(AppContext.BaseDirectory, "data");
        set => _streamingAssets = Path.GetFullPath(value);
    }

    /// <summary>
    /// The name of the app's folder in the platform's per-user data folder, given by the app at start-up.
    /// A player's files are found by it, so an app keeps the name it once shipped with.
    /// </summary>
    public static string AppFolderName { get; set; } = "";

    /// <summary>
    /// The player's own files: preferences, saves, logs, analytics. Created on first use; unless set, the
    /// <see cref="AppFolderName"/> folder in the platform's per-user data folder.
    /// </summary>
    public static string DataDir
    {
        get
        {
            if (_dataDir == null)
            {
                if (string.IsNullOrWhiteSpace(AppFolderName))
                    throw new InvalidOperationException("EnginePaths: the app names its data folder (AppFolderName) or sets DataDir before the first use");
                var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
                if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "userdata");
                _dataDir = Path.Combine(root, AppFolderName);
            }
            Directory.CreateDirectory(_dataDir);
            return _dataDir;
        }
        set => _dataDir = Path.GetFullPath(value);
    }

    /// <summary>
    /// Joins a relative name from the game (possibly built from remote text) to a root folder,
    /// refusing anything that would land outside that folder. Returns null when refused.
    /// </summary>
    public static string? SafeJoin(string root, string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.IndexOf('\0') >= 0) return null;
        if (Path.IsPathRooted(relative)) return null;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var rootWithSep = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}

using Engine;

namespace App;

/// <summary>
/// Who the app is: its name, the folder of the player's files and its identifier, handed to the engine
/// and the platform before anything reads them (the tests take the same ones).
/// </summary>
public static class AppIdentity
{
    public const string Name = "Tile Heap";

    /// <summary>The folder in the per-user data folder (~/.local/share/TileHeap on Linux): players' saves are there, so it never changes.</summary>
    public const string DataFolder = "TileHeap";

    /// <summary>The store's id of the app and the key of the saved profile; data/settings.json ("appIdentifier") may name another.</summary>
    public const string Identifier = "com.tileheap.game";

    public static void Apply()
    {
        AppInfo.Name = Name;
        AppInfo.Identifier = Identifier;
        EnginePaths.AppFolderName = DataFolder;
    }
}

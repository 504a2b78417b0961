using System.Text.Json;
using Corvane.GameFramework;
using Engine;
using Platform.Services;

/// <summary>One leaderboard row in memory: its owner's data id and its values.</summary>
public sealed class HighscoreEntry
{
    public string userId = "";
    public HighscoreEntryInfo highscoreEntryInfo = new();

    public HighscoreEntry() { }

    public HighscoreEntry(string id, HighscoreEntryInfo info)
    {
        userId = id;
        highscoreEntryInfo = info;
    }

    public int Score => highscoreEntryInfo.s;
}

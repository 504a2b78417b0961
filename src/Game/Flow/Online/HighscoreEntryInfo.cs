using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>One leaderboard row: score (the displayed level number), name and avatar.</summary>
[Serializable]
public class HighscoreEntryInfo
{
    public int s;
    public string? n;
    public int a;

    public HighscoreEntryInfo() { }

    public HighscoreEntryInfo(int score, string? name, int avatar)
    {
        s = score;
        n = name;
        a = avatar;
    }

    public string ToJson() => JsonSerializer.Serialize(this, OnlineData.Json);

    /// <summary>A row read back; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static HighscoreEntryInfo Parse(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o) throw new JsonException("a leaderboard row is a JSON object");
            var row = new HighscoreEntryInfo();
            if (o["s"] is { } s) row.s = s.GetValue<int>();
            if (o["n"] is { } n) row.n = n.GetValue<string>();
            if (o["a"] is { } a) row.a = a.GetValue<int>();
            return row;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            throw new JsonException(e.Message, e);
        }
    }
}

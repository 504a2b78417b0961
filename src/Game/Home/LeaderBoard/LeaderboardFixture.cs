using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.GameFramework;
using Engine;
using Engine.Services;

/// <summary>
/// Other players for the local database stand-in: the built-in file "LeaderboardFixture.json" (boards
/// by name, rows by data id), written into a global board without other players once, with an older, lower row of the
/// player's own as a returning player would have.
/// </summary>
public static class LeaderboardFixture
{
    public const string FileName = "LeaderboardFixture.json";
    const int CheckTimeoutMs = 3000;

    public static async Task SeedIfEmpty(RealtimeDatabase database, HighscoreEntry own)
    {
        try
        {
            var check = database.GetValueAsync(LeaderboardManager.Root + "/" + LeaderboardManager.GLOBAL);
            var first = await Task.WhenAny(check, Tasks.Delay(CheckTimeoutMs));
            if (first != check || !check.IsCompletedSuccessfully) return;
            // other players there already (the player's own row alone does not count)
            if (check.Result.GetRawJsonValue() is { } json && JsonNode.Parse(json) is JsonObject present && present.Any(kv => kv.Key != own.userId)) return;
            var text = await CommonUtils.LoadTextFileFromStreamingAssetAsync(FileName);
            if (string.IsNullOrEmpty(text) || JsonNode.Parse(text) is not JsonObject boards) return;
            int rows = 0;
            foreach (var (board, children) in boards)
            {
                if (children is not JsonObject list || !LeaderboardManager.IsBoardName(board)) continue;
                foreach (var (key, row) in list)
                {
                    if (row is not JsonObject || !CloudPaths.IsDataId(key)) continue;
                    _ = database.SetRawJsonValueAsync(LeaderboardManager.Root + "/" + board + "/" + key, row.ToJsonString());
                    rows++;
                }
            }
            if (!string.IsNullOrEmpty(own.userId) && !check.Result.Exists)
            {
                var older = new HighscoreEntryInfo(Math.Max(1, own.Score - 3), own.highscoreEntryInfo.n, own.highscoreEntryInfo.a);
                _ = database.SetRawJsonValueAsync(LeaderboardManager.Root + "/" + LeaderboardManager.GLOBAL + "/" + own.userId, older.ToJson());
            }
            Log.Info($"[Leaderboard] the empty boards were filled with {rows} rows of other players");
        }
        catch (Exception e) when (e is JsonException or IOException or BackendException or ArgumentException)
        {
            Log.Warning("[Leaderboard] no fixture rows: " + e.Message);
        }
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Corvane.GameFramework;
using Engine;
using Platform.Services;

/// <summary>
/// Other players for the local database stand-in: the built-in file "LeaderboardFixture.json" (boards
/// by name, rows by data id), written once into a global board without other players. The player's own
/// row is only ever the one the cloud sync writes; a fixture row keyed by the player's id is left out.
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
                    if (row is not JsonObject || !CloudPaths.IsDataId(key) || key == own.userId) continue;
                    _ = database.SetRawJsonValueAsync(LeaderboardManager.Root + "/" + board + "/" + key, row.ToJsonString());
                    rows++;
                }
            }
            Log.Info($"[Leaderboard] the empty boards were filled with {rows} rows of other players");
        }
        catch (Exception e) when (e is JsonException or IOException or BackendException or ArgumentException)
        {
            Log.Warning("[Leaderboard] no fixture rows: " + e.Message);
        }
    }
}

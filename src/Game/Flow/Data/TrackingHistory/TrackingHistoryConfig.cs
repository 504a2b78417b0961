using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace GeneralGame;

/// <summary>
/// The milestone lists of the tracking (remote "TrackingHistoryConfig", one JSON object keyed by the
/// field names): each a text of comma-separated whole numbers, parsed into the list beside it.
/// </summary>
public class TrackingHistoryConfig
{
    public string adsCompleteString = "5,10,15,20,50";
    public string adsAvailableString = "1,2,5,10,15";
    public string adsRWCompleteString = "5,10,15,20,50";
    public string levelCompleteString = "5,10,15,20,25,30,35";
    public string userLoginPerDayString = "1,3,7,14,30";
    public string userLoginString = "1,3,7,14,30";
    public string playTimeInMinsPerDayString = "1,3,7,14,30";
    public string playTimeInMinsString = "1,3,7,14,30";

    [JsonIgnore] public List<int> adsComplete = new();
    [JsonIgnore] public List<int> adsAvailable = new();
    [JsonIgnore] public List<int> adsRWComplete = new();
    [JsonIgnore] public List<int> levelComplete = new();
    [JsonIgnore] public List<int> userLoginPerDay = new();
    [JsonIgnore] public List<int> userLogin = new();
    [JsonIgnore] public List<int> playTimeInMinsPerDay = new();
    [JsonIgnore] public List<int> playTimeInMins = new();

    /// <summary>Parses the eight texts into their lists; a piece that is not a whole number is skipped with a warning.</summary>
    public void PrepareConfig()
    {
        Parse(nameof(adsCompleteString), adsCompleteString, adsComplete);
        Parse(nameof(adsAvailableString), adsAvailableString, adsAvailable);
        Parse(nameof(adsRWCompleteString), adsRWCompleteString, adsRWComplete);
        Parse(nameof(levelCompleteString), levelCompleteString, levelComplete);
        Parse(nameof(userLoginPerDayString), userLoginPerDayString, userLoginPerDay);
        Parse(nameof(userLoginString), userLoginString, userLogin);
        Parse(nameof(playTimeInMinsPerDayString), playTimeInMinsPerDayString, playTimeInMinsPerDay);
        Parse(nameof(playTimeInMinsString), playTimeInMinsString, playTimeInMins);
    }

    static void Parse(string field, string? text, List<int> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        foreach (var raw in text.Split(','))
        {
            var piece = raw.Trim();
            if (piece.Length == 0) continue;
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) into.Add(v);
            else Log.Warning($"[TrackingHistoryConfig] {field}: '{piece}' is not a whole number and is skipped");
        }
    }

    public bool ShouldTrackAdAvailable(int count) => adsAvailable.Contains(count);
    public bool ShouldTrackAdComplete(int count) => adsComplete.Contains(count);
    public bool ShouldTrackRWAdComplete(int count) => adsRWComplete.Contains(count);
    public bool ShouldTrackLevelComplete(int count) => levelComplete.Contains(count);
    public bool ShouldTrackUserLoginPerDay(int count) => userLoginPerDay.Contains(count);
    public bool ShouldTrackUserLogin(int count) => userLogin.Contains(count);

    /// <summary>The minute milestones of today's list below the whole minutes in <paramref name="seconds"/>, in list order.</summary>
    public bool ShouldTrackPlayTimePerDays(long seconds, out List<int> milestones) => Below(playTimeInMinsPerDay, seconds, out milestones);

    /// <summary>The same for the lifetime list.</summary>
    public bool ShouldTrackPlayTimes(long seconds, out List<int> milestones) => Below(playTimeInMins, seconds, out milestones);

    static bool Below(List<int> list, long seconds, out List<int> milestones)
    {
        long minutes = seconds / 60;
        milestones = list.Where(m => m < minutes).ToList();
        return milestones.Count > 0;
    }
}

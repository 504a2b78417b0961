using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Morvela3D;

/// <summary>One weekly event: a row of the table "GameEventConfig". Field names are the table's keys.</summary>
[Serializable]
public class GameEventConfig
{
    public int Id;
    /// <summary>The event's name in analytics; "easter_egg_challenger" gives the popups their shadow picture.</summary>
    public string EventName = "";
    /// <summary>Set when the event is picked: the next Monday at midnight, local time.</summary>
    [JsonIgnore] public DateTime EndTime;
    /// <summary>The event tile's object name, and its icon "Icons/Event_Icons/" + this.</summary>
    public string ItemName = "";
    /// <summary>The art folder: "GameEvent/" + this + "/" + asset name.</summary>
    public string Festival = "";
    public string Title = "";
    public string Description = "";
    /// <summary>0-based row of the ladder table.</summary>
    public int RewardsID;
    public string TopColor = "";
    public string BotColor = "";
    public string LockTopColor = "";
    public string LockBotColor = "";
    public string IntroTopColor = "";
    public string IntroBotColor = "";
    /// <summary>Event tiles per level, "least_most"; replaced by the ladder row's when the event is picked.</summary>
    public string NumGen = "";
}

/// <summary>One reward ladder: a row of the table "GameEventRewards".</summary>
[Serializable]
public class GameEventRewards
{
    /// <summary>The rungs joined by "|", each "need_type_amount".</summary>
    public string Content = "";
    /// <summary>The least and the most event tiles a level receives, "least_most".</summary>
    public string NumGen = "";
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvela3D;

/// <summary>One played level in the bot's report.</summary>
public sealed record AutoPlayLevel
{
    [JsonPropertyName("level")] public int Level { get; init; }
    /// <summary>"win" or "lose".</summary>
    [JsonPropertyName("result")] public string Result { get; init; } = "";
    [JsonPropertyName("taps")] public int Taps { get; init; }
    [JsonPropertyName("stars")] public int Stars { get; init; }
    /// <summary>Level time in seconds (game time, from the first playable frame to the end).</summary>
    [JsonPropertyName("seconds")] public double Seconds { get; init; }
    [JsonPropertyName("frames")] public int Frames { get; init; }
    // Frame times in milliseconds (the figures that differ between runs), over every frame from the level's
    // load through PLAYING and the win to its record: the median, the 99th percentile, the slowest, and
    // where the slowest was.
    [JsonPropertyName("p50FrameMs")] public double P50FrameMs { get; init; }
    [JsonPropertyName("p99FrameMs")] public double P99FrameMs { get; init; }
    [JsonPropertyName("maxFrameMs")] public double MaxFrameMs { get; init; }
    [JsonPropertyName("maxFrameAt"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public AutoPlayFrame? MaxFrameAt { get; init; }
    /// <summary>The tutorials that ran in the level, joined by ","; left out when none did.</summary>
    [JsonPropertyName("tutorial"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Tutorial { get; init; }
    /// <summary>The booster buttons pressed in the level, by booster ("Magnet": 1); left out when none.</summary>
    [JsonPropertyName("boosters"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public Dictionary<string, int>? Boosters { get; init; }
    /// <summary>The weekly event's items collected in the level; left out when the level had none in its box.</summary>
    [JsonPropertyName("eventItems"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public int? EventItems { get; init; }

    // ---- the board as built and how it ended ----
    /// <summary>Tiles on the board as built (formation and layout; event items apart).</summary>
    [JsonPropertyName("tiles")] public int Tiles { get; init; }
    /// <summary>Kinds among them.</summary>
    [JsonPropertyName("kinds")] public int Kinds { get; init; }
    /// <summary>The countdown the level started with, in seconds.</summary>
    [JsonPropertyName("timerSeconds")] public double TimerSeconds { get; init; }
    /// <summary>Countdown left at the end (timer boosters included).</summary>
    [JsonPropertyName("secondsLeft")] public double SecondsLeft { get; init; }
    /// <summary>A lost level's cause ("time" or "slots") and where the tiles still on the board were; left out for a win.</summary>
    [JsonPropertyName("lost"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public AutoPlayLoss? Lost { get; init; }
}

/// <summary>Why a level was lost and where the tiles it left were.</summary>
public sealed record AutoPlayLoss
{
    /// <summary>"time" (the countdown ran out) or "slots" (the bar filled).</summary>
    [JsonPropertyName("by")] public string By { get; init; } = "";
    /// <summary>Tiles in the box that a tap could reach.</summary>
    [JsonPropertyName("inReach")] public int InReach { get; init; }
    /// <summary>Tiles in the box that no tap could reach (under others or the screen's edge).</summary>
    [JsonPropertyName("outOfReach")] public int OutOfReach { get; init; }
    /// <summary>Tiles out of the box's volume.</summary>
    [JsonPropertyName("outOfBox")] public int OutOfBox { get; init; }
    /// <summary>Each tile left off the bar: "kind@(x, y, z) where", where is "reach", "box" or "out".</summary>
    [JsonPropertyName("where")] public List<string> Where { get; init; } = new();
}

/// <summary>Where a level's slowest frame was, and what ran in it.</summary>
public sealed record AutoPlayFrame
{
    /// <summary>The frame's number since the game started.</summary>
    [JsonPropertyName("frame")] public int Frame { get; init; }
    /// <summary>Its number among the level's timed frames (1 is the first after the level appeared).</summary>
    [JsonPropertyName("levelFrame")] public int LevelFrame { get; init; }
    /// <summary>The level's state in that frame (LOAD_DATA, PLAYING, WIN...).</summary>
    [JsonPropertyName("state")] public string State { get; init; } = "";
    /// <summary>What ran in it: "tap", "merge", "booster", "tutorial" (a step), "popup", "win" (the win sequence).</summary>
    [JsonPropertyName("ran")] public List<string> Ran { get; init; } = new();
}

/// <summary>The bot's report: every level it played, in order.</summary>
public sealed record AutoPlayReport
{
    [JsonPropertyName("levels")] public List<AutoPlayLevel> Levels { get; init; } = new();

    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    public static AutoPlayReport FromJson(string json) =>
        JsonSerializer.Deserialize<AutoPlayReport>(json) ?? throw new JsonException("the report is empty");

    /// <summary>Writes the report whole or not at all (a temporary file moved into place).</summary>
    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson());
        File.Move(tmp, full, overwrite: true);
    }
}

/// <summary>
/// The timed ad break's settings (remote "AdBreak", else the built-in "AdBreak.dat"): seconds of play
/// before a break (<see cref="FTUETimer"/> before the player's day <see cref="DaySwitch"/>), and the tiles
/// and seconds a level must still have for a break.
/// </summary>
public sealed class AdBreakConfig
{
    public const string Key = "AdBreak";

    public int AppearTimer = 90;
    public int MinTiles = 20;
    public int MinTimer = 30;
    public int FTUETimer = 120;
    public int DaySwitch = 2;

    /// <summary>Seconds of counted play before a break for a player on this day since the first open.</summary>
    public int AppearSecondsOnDay(int day) => day < DaySwitch ? FTUETimer : AppearTimer;
}

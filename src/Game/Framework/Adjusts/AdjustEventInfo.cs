namespace Corvane.GameFramework;

/// <summary>One attribution milestone: a count (days, ads, a level) and the event token sent when it is reached.</summary>
public class AdjustEventInfo
{
    public int number { get; set; }
    public string token { get; set; } = "";

    public AdjustEventInfo() { }

    public AdjustEventInfo(int number, string token)
    {
        this.number = number;
        this.token = token ?? "";
    }
}

using Corvane.GameFramework;

/// <summary>One day of the gift calendar: its day (1 to 28) and its reward text.</summary>
[Serializable]
public class DailyData
{
    public int Day;
    public string Value = "";
}

using System.Globalization;
using Corvane.GameFramework;
using Engine;

/// <summary>One row of the daily-task table: a task (its text key, target and coin reward) or, last, the bonus chest.</summary>
[Serializable]
public class DailyTaskConfig
{
    public int Id;
    public string Name = "";
    public int NumberToComplete;
    public string Reward = "";
}

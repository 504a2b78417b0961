/*
 * Sends the script's event name through AnalyticsHelper without using the level, then completes at
 * once.
 */
using Corvane.GameFramework;

namespace Morvela3D;

/// <summary>Sends an analytics event without parameters.</summary>
public class LogEventCommand : BaseCommand
{
    public string eventName = "";

    /// <summary>
    /// Optional, unlike a required argument: a line without a name sends nothing instead of
    /// dropping the script.
    /// </summary>
    public override void InitData(string[] contents) => eventName = Arg(contents, 1);

    public override void ProcessCommand()
    {
        if (eventName.Length > 0) AnalyticsHelper.LogEvent(eventName);
        isCompleted = true;
    }
}

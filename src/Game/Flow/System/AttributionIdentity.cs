using Corvane.GameFramework;
using Engine;

namespace GeneralGame;

/// <summary>
/// What start-up does with the install's attribution id once it arrives: it becomes the player's user
/// id, with the backend's user id standing in when the attribution service has none.
/// </summary>
public static class AttributionIdentity
{
    public const string NullIdEvent = "adjust_id_null";
    public const string AnonymousIdParam = "anonymousID";
    public const string IdProperty = "adjust_id";

    /// <summary>
    /// Makes <paramref name="adjustID"/> (the backend user id when it is empty, with "adjust_id_null"
    /// logged) the user property "adjust_id" and GameMaster's user id; answers the id used.
    /// </summary>
    public static string OnAdjustIDReturn(string? adjustID)
    {
        var backend = FirebaseManager.Instance;
        var id = adjustID ?? "";
        if (id.Length == 0)
        {
            id = backend?.GetUserID() ?? "";
            AnalyticsHelper.LogEvent(NullIdEvent, new Dictionary<string, object?> { [AnonymousIdParam] = id });
            Log.Warning("[Adjust] no attribution id: the backend user id " + Log.MaskId(id) + " stands in");
        }
        backend?.SetUserProperty(IdProperty, id);
        GameMaster.Instance?.SetUserId(id);
        return id;
    }
}

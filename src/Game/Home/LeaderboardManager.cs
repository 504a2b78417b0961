using Engine;

/// <summary>
/// Follows what a leaderboard row shows (the player's name, avatar and level) and the data id the
/// row is filed under; the cloud copy writes the row when <see cref="RowChanged"/> is raised.
/// </summary>
public sealed partial class LeaderboardManager
{
    static LeaderboardManager? _instance;

    static LeaderboardManager() => Runtime.RegisterStaticReset(() => _instance = null);

    public static LeaderboardManager Instance => _instance ??= new LeaderboardManager();

    bool isInitialized;

    public bool IsInitialized => isInitialized;

    /// <summary>Raised when the row's name, avatar, level or data id changes.</summary>
    public event Action? RowChanged;

    /// <summary>Once only: subscribes to the profile's name, avatar and level changes and to the data id.</summary>
    public void Init()
    {
        if (isInitialized) return;
        var gm = GameMaster.Instance;
        if (gm == null) return;
        isInitialized = true;
        var profile = gm.GetUserProfile();
        profile.UserNameChanged += _ => Raise();
        profile.UserAvatarChanged += _ => Raise();
        profile.LevelChanged += _ => Raise();
        profile.LoopLevelChanged += _ => Raise();
        gm.DataIDChanged += _ => Raise();
        SubscribeBoards(profile, gm);
    }

    void Raise() => RowChanged?.Invoke();
}

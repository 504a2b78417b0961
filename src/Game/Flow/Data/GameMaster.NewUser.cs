using Engine;

// The first-run grant of the default boosters, once per profile.
public partial class GameMaster
{
    /// <summary>
    /// Waits for the booster catalogue; a profile that is not yet an old user is marked as one and
    /// given each booster's default stock, then saved. A fresh profile after an account switch gets
    /// the grant again.
    /// </summary>
    public async Task CheckNewUser()
    {
        while (BoostersConfig.Instance is not { } cfg || !cfg.IsInitialized())
        {
            if (!Alive(this)) return; // without a catalogue in the scene the grant never comes
            await Tasks.WaitForEndOfFrame();
        }
        var profile = GetUserProfile();
        if (profile.IsOldUser) return;
        profile.IsOldUser = true;
        var catalogue = BoostersConfig.Instance;
        if (catalogue != null)
            for (int type = 0; type < (int)Morvela3D.BoosterType.Count; type++)
                if (catalogue.GetConfig(type) is { } row)
                    profile.GetBoosterData(type).amount = row.DefaultValue;
        SaveUserProfile();
    }
}

/*
 * Drives GameMaster, its profile store, the settings and the start quality through a headless
 * host, and checks results both in memory and in what the store reads back from disk.
 * GameMasterTests builds its services through MakeServices, and those that test saving load the
 * profile, change it, save it and then read the store or start another host on the same folder.
 * GameSettingsTests covers how settings text becomes the values GameMaster uses. QualityStartTests
 * covers which quality level a run starts on and whether it is written to the profile. Order
 * matters in many tests: a save needs a live TimerHandler, and settings or overrides go in before
 * the code that reads them.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Flow;

public class GameMasterTests : EngineTest
{
    /// <summary>
    /// Nothing is loaded here, so a test about stored data calls LoadUserProfile itself. Passing
    /// false leaves out the TimerHandler, and without one SaveUserProfile writes nothing, which
    /// only the save gate test wants.
    /// </summary>
    GameMaster MakeServices(bool withTimer = true)
    {
        var go = new GameObject("Services");
        var gm = go.AddComponent<GameMaster>();
        if (withTimer) go.AddComponent<TimerHandler>();
        return gm;
    }

    [Fact]
    public void A_full_profile_survives_save_kill_and_reload()
    {
        var gm = MakeServices();
        gm.LoadUserProfile();
        var p = gm.GetUserProfile();
        p.CurrentLevel = 41;
        p.InGameCurrency = 1234;
        p.UpDataBoosterAmount(4, 7);
        p.FinishTutorial(Morvela3D.Tutorial.BOOSTER_FAN);
        p.UserName = "Ngọc Ánh";
        p.SaveLevel(new SaveLevelData
        {
            levelInfos = "41|120",
            tilesInfo = { new TileInfo { id = "Apple", position = new(1.5f, 2, 3), rotation = new(0, 0.7071f, 0, 0.7071f) } },
        });
        p.TodayTime = "1766793600";
        gm.SaveUserProfile();
        // The flag clears when the save is accepted, which can be before the bytes are on disk.
        // The reload below is what proves that they arrived.
        Assert.False(p.IsDirty);

        // a new run reads the same folder
        Host.Dispose();
        using var second = HeadlessHost.Start();
        var gm2 = new GameObject("Services").AddComponent<GameMaster>();
        new GameObject("Timer").AddComponent<TimerHandler>();
        gm2.LoadUserProfile();
        var q = gm2.GetUserProfile();
        // Proves the values checked next were read from disk: if both runs shared one object,
        // every later assertion would pass without a file.
        Assert.NotSame(p, q);
        Assert.Equal(41, q.CurrentLevel);
        Assert.Equal(1234, q.InGameCurrency);
        Assert.Equal(7, q.GetBoosterData(4).amount);
        Assert.True(q.IsPassTutorial(Morvela3D.Tutorial.BOOSTER_FAN));
        Assert.Equal("Ngọc Ánh", q.UserName);
        Assert.Equal("Apple", q.GetSaveLevelData()!.tilesInfo[0].id);
        Assert.Equal(1.5f, q.GetSaveLevelData()!.tilesInfo[0].position.X);
        // W is the fourth constructor argument, so this also shows that the last component of the
        // rotation is kept.
        Assert.Equal(0.7071f, q.GetSaveLevelData()!.tilesInfo[0].rotation.W);
        Assert.Equal("1766793600", q.TodayTime);
        Assert.False(string.IsNullOrEmpty(q.SyncTime));
    }

    /// <summary>
    /// The profile is stored with 10 coins and 90 cached ones, so the first reload must show 10 +
    /// 90 = 100. The second must show 100 again: a credit stored without emptying the cache would
    /// give 190.
    /// </summary>
    [Fact]
    public void Cached_coins_are_credited_once_across_a_restart()
    {
        var gm = MakeServices();
        gm.LoadUserProfile();
        gm.GetUserProfile().InGameCurrency = 10;
        gm.GetUserProfile().CachedInGameCurrency = 90;
        gm.SaveUserProfile();

        for (int run = 0; run < 2; run++)
        {
            Host.Runtime.Shutdown();
            using var next = HeadlessHost.Start();
            var again = new GameObject("Services").AddComponent<GameMaster>();
            new GameObject("Timer").AddComponent<TimerHandler>();
            again.LoadUserProfile();
            Assert.Equal(100, again.GetUserProfile().InGameCurrency);
        }
    }

    /// <summary>
    /// Opens the three conditions one at a time. The profile is dirty from the start, then the
    /// timer is added, then saving is switched on, and only the last attempt may create the file. A
    /// refused save has to leave IsDirty set, or the change would be lost to the next save.
    /// </summary>
    [Fact]
    public void Save_gate_needs_timer_dirty_and_saving_on()
    {
        var gm = MakeServices(withTimer: false);
        gm.LoadUserProfile();
        gm.GetUserProfile().InGameCurrency = 5;
        gm.SaveUserProfile();
        Assert.False(GameMaster.ProfileStore.Exists(GameMaster.GetAppId())); // no timer service
        var timer = new GameObject("Timer").AddComponent<TimerHandler>();
        gm.SetSaveEnable(false);
        gm.SaveUserProfile();
        Assert.True(gm.GetUserProfile().IsDirty);
        Assert.False(GameMaster.ProfileStore.Exists(GameMaster.GetAppId()));
        gm.SetSaveEnable(true);
        gm.SaveUserProfile();
        Assert.False(gm.GetUserProfile().IsDirty);
        // Reads the stored record, not the live profile, so a save that only cleared the flag
        // would fail here.
        Assert.Equal(5, GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!.ingameCurrency);
        Assert.True(timer.IsAlive);
    }

    [Fact]
    public void A_save_the_disk_refuses_leaves_the_profile_unsaved_for_the_next_one()
    {
        var gm = MakeServices();
        gm.LoadUserProfile();
        // Puts a plain file where the save folder belongs, so the folder can't be created and the
        // write fails on any platform without touching permissions.
        var saves = GameMaster.ProfileStore.Folder;
        if (Directory.Exists(saves)) Directory.Delete(saves, true);
        File.WriteAllText(saves, "not a folder");
        gm.GetUserProfile().InGameCurrency = 70;

        Assert.True(gm.SaveUserProfile()); // on its way
        Assert.False(gm.GetUserProfile().IsDirty);
        // The save reported success before its write had run. WaitForWrites lets that write finish
        // and fail, and the step then lets the runtime act on the failure, after which the profile
        // must be dirty again.
        SaveFiles.WaitForWrites();
        Host.Step();
        Assert.True(gm.GetUserProfile().IsDirty);

        File.Delete(saves);
        // With the blocking file gone, the same unsaved 70 coins go out. The store is read
        // straight afterwards with no wait, so SaveUserProfileNow must have finished writing when
        // it returns.
        Assert.True(gm.SaveUserProfileNow());
        Assert.Equal(70, GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!.ingameCurrency);
    }

    [Fact]
    public void Saves_held_together_are_one_write_at_the_end_of_the_hold_even_when_the_work_throws()
    {
        var gm = MakeServices();
        gm.LoadUserProfile();
        var store = GameMaster.ProfileStore;
        var key = GameMaster.GetAppId();
        // Reads the balance from disk each time. A missing record gives -1, which can't be
        // mistaken for a real balance of 0.
        int Coins() => store.Load<ProfileData>(key)?.ingameCurrency ?? -1;
        // Gives the store a known record first, so "before" is a saved balance and the check
        // inside the hold compares against real data.
        Assert.True(gm.SaveUserProfileNow());
        int before = Coins();

        using (GameMaster.HoldSaves())
        {
            gm.GetUserProfile().InGameCurrency = 11;
            // False means the save was put off by the hold, not that it failed. The change stays
            // in the profile until the outermost hold ends.
            Assert.False(gm.SaveUserProfile());
            using (GameMaster.HoldSaves())
            {
                gm.GetUserProfile().CurrentLevel = 12;
                Assert.False(gm.SaveUserProfile());
            }
            Assert.Equal(before, Coins()); // the inner hold's end writes nothing: the outer one still holds
        }
        // Ending the outer hold writes both changes, the 11 coins and level 12, and the write is
        // complete by the time the using block is left.
        Assert.Equal(11, Coins());
        Assert.Equal(12, store.Load<ProfileData>(key)!.currentLevel);

        void StoppedWork()
        {
            // The using block disposes the hold while the exception unwinds, so the 13 coins are
            // written although the work never finished. The exception itself must still reach the
            // caller.
            using (GameMaster.HoldSaves())
            {
                gm.GetUserProfile().InGameCurrency = 13;
                gm.SaveUserProfile();
                throw new InvalidOperationException("the work stopped");
            }
        }
        Assert.Throws<InvalidOperationException>(StoppedWork);
        Assert.Equal(13, Coins());
    }

    [Fact]
    public void An_unreadable_save_starts_fresh_and_is_kept_aside()
    {
        // The broken file has to be in place before LoadUserProfile runs, under the exact path the
        // store uses for this app id.
        var path = GameMaster.ProfileStore.PathFor(GameMaster.GetAppId());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ not json");
        var gm = MakeServices();
        gm.LoadUserProfile();
        Assert.Equal(0, gm.GetUserProfile().CurrentLevel);
        // The bad file stays in the same folder under a name containing ".corrupt-", so the
        // player's data can still be examined after the fresh start.
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.Contains(".corrupt-"));
    }

    /// <summary>
    /// The number shown is current level + loop level + 1, since CurrentLevel counts from zero: 260
    /// + 1 + 1 = 262.
    /// </summary>
    [Theory]
    [InlineData(259, 0, 260)]
    [InlineData(260, 0, 261)]
    [InlineData(260, 1, 262)]
    public void Display_level_number_adds_the_loop_level(int current, int loop, int shown)
    {
        var gm = MakeServices();
        gm.GetUserProfile().CurrentLevel = current;
        gm.GetUserProfile().CurrentLoopLevel = loop;
        Assert.Equal(shown, gm.DisplayLevelNumber);
    }

    // displayed level number -> (go home, win streak, free bolt, bolt tutorial) with the default 23
    [Theory]
    [InlineData(1, false, false, false, false)]
    [InlineData(2, true, false, false, false)]
    [InlineData(21, true, false, false, true)]
    [InlineData(22, true, false, true, false)]
    [InlineData(23, true, true, true, false)]
    [InlineData(24, true, true, false, false)]
    public void Unlock_tests_at_their_boundaries(int shown, bool home, bool streak, bool bolt, bool boltTutorial)
    {
        var gm = MakeServices();
        // With no loop level the displayed number is CurrentLevel + 1, so the stored level is one
        // less than the number in the row.
        gm.GetUserProfile().CurrentLevel = shown - 1;
        Assert.Equal(home, gm.CanGoHome());
        Assert.Equal(streak, gm.ActiveWinStreak());
        Assert.Equal(bolt, gm.ActiveFreeLightningBolt());
        Assert.Equal(boltTutorial, gm.ActiveLightningBoltTutorial());
    }

    [Fact]
    public void Next_level_form_tests_use_current_level_plus_one()
    {
        var gm = MakeServices();
        gm.GetUserProfile().CurrentLevel = 4;
        // If loops counted, the next level would be 4 + 50 + 1 = 55, and both the daily gift and
        // the auto hint checks below would come out the other way.
        gm.GetUserProfile().CurrentLoopLevel = 50; // loops never count for these
        Assert.True(gm.CanActiveDailyTasks());   // the fifth level is next
        Assert.False(gm.CanActiveDailyGift());   // 6 by default
        Assert.True(gm.EnableAutoHint());       // 4 < 5
        gm.GetUserProfile().CurrentLevel = 5;
        Assert.True(gm.CanActiveDailyGift());
        Assert.False(gm.EnableAutoHint());
    }

    /// <summary>
    /// The count is cut to a multiple of three: 10 becomes 9 and 3 stays 3. Anything under three,
    /// zero and negatives included, gives -1 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(75, 75)]
    [InlineData(10, 9)]
    [InlineData(3, 3)]
    [InlineData(2, -1)]
    [InlineData(0, -1)]
    [InlineData(-6, -1)]
    public void Max_objects_rounds_down_to_threes(int given, int kept)
    {
        var gm = MakeServices();
        gm.SetMaxObjects(given);
        Assert.Equal(kept, gm.MaxObjects);
    }

    [Fact]
    public void Bounded_setters_keep_the_old_value_out_of_bounds()
    {
        var gm = MakeServices();
        // The default is 6 and the lowest accepted level is 5, so 4 is ignored and 5 is taken.
        gm.SetDailyRewardLevel(4);
        Assert.Equal(6, gm.DailyRewardLevel);
        gm.SetDailyRewardLevel(5);
        Assert.Equal(5, gm.DailyRewardLevel);
        gm.SetReviveRatio(0);
        gm.SetReviveRatio(-1);
        Assert.Equal(0.5f, gm.ReviveRatio);
        gm.SetAOAShowDay(0);
        Assert.Equal(0, gm.AOADay);
        gm.SetMaxLevel(20);
        Assert.Equal(260, gm.MaxLevel);
        // A blank word is ignored and the old one stays. An accepted word is kept exactly as
        // given, spaces included, and is compared with regard to case.
        gm.SetCheatPass("   ");
        Assert.True(gm.IsCheatPass("zqw"));
        Assert.False(gm.IsCheatPass("ZQW"));
        gm.SetCheatPass(" ab ");
        Assert.True(gm.IsCheatPass(" ab "));
        // A minimum above the maximum changes neither bound, so 1 and 5 remain. In the next call
        // the minimum of 0 leaves 1 in force while the valid maximum of 3 is still taken.
        gm.SetMinMaxComboTimer(6, 2);
        Assert.Equal((1f, 5f), (gm.MinComboTimer, gm.MaxComboTimer));
        gm.SetMinMaxComboTimer(0, 3);
        Assert.Equal((1f, 3f), (gm.MinComboTimer, gm.MaxComboTimer));
    }

    /// <summary>
    /// The rows fit a drop of 0.25 per combo from the default maximum of 5: 5 - 2 × 0.25 = 4.5 and
    /// 5 - 16 × 0.25 = 1. Combo 20 would reach 0 and is held at the minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(2, 4.5f)]
    [InlineData(16, 1.0f)]
    [InlineData(20, 1.0f)]
    public void Combo_window_shrinks_to_its_minimum(int combo, float window)
    {
        Assert.Equal(window, MakeServices().GetComboTimer(combo));
    }

    [Fact]
    public void A_new_player_gets_the_default_boosters_once_per_profile()
    {
        var gm = MakeServices();
        var cfg = gm.GameObject.AddComponent<BoostersConfig>();
        gm.LoadUserProfile();
        // Started before the configs exist, to show that the grant waits for them instead of
        // handing out nothing and marking the player as old.
        var grant = gm.CheckNewUser();
        Host.RunFrames(3);
        Assert.False(grant.IsCompleted); // waits for the catalogue
        // Each booster gets its own index as default amount, so a grant that mixed up two boosters
        // would show in the comparison below.
        cfg.SetConfigs(Enumerable.Range(0, 8).Select(i => new BoosterConfig { DefaultValue = i }).ToArray());
        Assert.True(Host.RunUntilDone(grant, 5));
        var p = gm.GetUserProfile();
        Assert.True(p.IsOldUser);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, Enumerable.Range(0, 8).Select(i => p.GetBoosterData(i).amount));
        Assert.False(p.IsDirty); // saved

        p.UpDataBoosterAmount(3, 0);
        Assert.True(Host.RunUntilDone(gm.CheckNewUser(), 5));
        Assert.Equal(0, p.GetBoosterData(3).amount); // an old user is left alone

        // The reset clears IsOldUser, which is what lets CheckNewUser grant again. Booster 3 goes
        // from 0 back to its default of 3.
        gm.ResetUserProfile(); // an account switch: the fresh record gets the grant again
        Assert.True(Host.RunUntilDone(gm.CheckNewUser(), 5));
        Assert.Equal(3, gm.GetUserProfile().GetBoosterData(3).amount);
    }

    [Fact]
    public void First_open_time_is_stamped_on_the_first_run_only()
    {
        var gm = MakeServices();
        gm.Initialize();
        int first = gm.GetUserProfile().TimeStampInSeconds_firstTimeOpen;
        // The stamp is in Unix seconds, so the bound rules out zero and a count since the app
        // started.
        Assert.True(first > 1_700_000_000);
        gm.GetUserProfile().TimeStampInSeconds_firstTimeOpen = 1234; // as a later run would have stored it
        // A stamp that is already set must survive the call and be passed on to AnalyticsHelper
        // unchanged.
        gm.TrackFirstOpen();
        Assert.Equal(1234, gm.GetUserProfile().TimeStampInSeconds_firstTimeOpen);
        Assert.Equal(1234, AnalyticsHelper.firstOpenTimestamp);
    }

    [Fact]
    public void Data_id_is_stored_once_and_announced()
    {
        var gm = MakeServices();
        var seen = new List<string>();
        gm.DataIDChanged += seen.Add;
        gm.SetDataID("abc");
        // Overwrites the stored id behind GameMaster's back. If setting the same id again, or an
        // empty one, wrote to the prefs, the marker would be gone.
        PlayerPrefs.SetString(GameMaster.UserDataID, "marker");
        gm.SetDataID("abc"); // the same id writes nothing
        gm.SetDataID("");
        Assert.Equal(new[] { "abc" }, seen);
        Assert.Equal("marker", PlayerPrefs.GetString(GameMaster.UserDataID));
    }

    [Fact]
    public void A_reset_profile_keeps_only_the_country_code()
    {
        var gm = MakeServices();
        var p = gm.GetUserProfile();
        p.CountryCode = "VN";
        p.CurrentLevel = 30;
        p.UserName = "An";
        int levelEvents = 0;
        // Subscribed before the reset on purpose. The final count of 1 shows that the reset from
        // level 30 to 0 raised no event and that the listener still hears the next change.
        p.LevelChanged += _ => levelEvents++;
        Assert.Same(p, gm.ResetUserProfile());
        Assert.Equal("VN", p.CountryCode);
        Assert.Equal(0, p.CurrentLevel);
        Assert.Equal("", p.UserName);
        Assert.False(p.IsOldUser);
        p.CurrentLevel = 1;
        Assert.Equal(1, levelEvents); // listeners stay with the object
    }

    [Fact]
    public void Win_effects_replay_from_the_start()
    {
        var gm = MakeServices();
        var fx = new GameObject("fx").AddComponent<global::Engine.Rendering.ParticleEmitter>();
        gm.winFXs.Add(fx);
        gm.TriggerWinFX();
        Assert.True(fx.IsRunning);
    }
}

public class GameSettingsTests : EngineTest
{
    [Fact]
    public void The_cheat_word_comes_from_the_settings_file_and_the_built_in_file_keeps_the_old_word()
    {
        var shipped = GameSettings.LoadAndApply();
        Assert.Equal("zqw", shipped.cheatPass);
        // The new word is applied before the GameMaster is created, so the component starts out
        // with it and the built-in word stops working.
        GameSettings.Apply(GameSettings.Read("{\"cheatPass\": \"k2x\"}"));
        var gm = new GameObject("gm").AddComponent<GameMaster>();
        Assert.True(gm.IsCheatPass("k2x"));
        Assert.False(gm.IsCheatPass("zqw"));
    }

    [Fact]
    public void The_app_keeps_the_data_folder_and_profile_key_players_already_have()
    {
        // a new name here would start every player from a fresh profile in an empty folder
        Assert.Equal("TileHeap", App.AppIdentity.DataFolder);
        Assert.Equal("com.tileheap.game", App.AppIdentity.Identifier);
        // the settings file can name the id too: both must agree, or the profile's key would change with it
        Assert.Equal(App.AppIdentity.Identifier, GameSettings.LoadAndApply().appIdentifier);
        Assert.Equal(App.AppIdentity.Identifier, GameMaster.GetAppId());
    }

    [Fact]
    public void A_malformed_settings_file_falls_back_to_defaults()
    {
        // Read must not throw on broken text: it logs an error and returns a settings object
        // holding the defaults, so the game can still start.
        var s = GameSettings.Read("{ cheatPass: ");
        Assert.Equal("zqw", s.cheatPass);
        Assert.True(Log.Contains("[GameSettings]", LogLevel.Error));
    }
}

public class QualityStartTests : EngineTest
{
    /// <summary>The game state and the quality service at a fresh start, with a saved level (-1 for none).</summary>
    static (GameMaster, GameQualityOptions) Services(int saved)
    {
        var go = new GameObject("Services");
        var gm = go.AddComponent<GameMaster>();
        var quality = go.AddComponent<GameQualityOptions>();
        quality.localGameOptions = CommonUtils.LoadTextFileFromStreamingAsset(GameQualityOptions.TableFile);
        gm.allowAutoQuality = true;
        gm.GetUserProfile().SavedQualityLevel = saved;
        return (gm, quality);
    }

    /// <summary>
    /// A renderer string naming a real graphics card. The llvmpipe row below is a software
    /// renderer, which must not count as one.
    /// </summary>
    const string Card = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    [Theory]
    [InlineData(-1, null, false)]  // first run, no renderer to ask: the density (the phone baseline) picks Low
    [InlineData(-1, Card, true)]   // first run on a desktop with a graphics card: the first level with effects
    [InlineData(-1, "llvmpipe (LLVM 19.1.7, 256 bits)", false)]
    [InlineData(4, null, true)]    // the player's saved level comes back, and effects are on above level 3
    [InlineData(2, Card, false)]   // a saved choice wins over the machine's
    public void The_start_quality_is_detected_once_then_the_saved_one(int saved, string? renderer, bool effects)
    {
        GraphicsRenderer.Override = renderer;
        var (gm, quality) = Services(saved);
        // Starts as null so that an event that was never raised differs from one raised with
        // false, and fails the comparison with "effects".
        bool? seen = null;
        gm.onQualityChanged += on => seen = on;

        gm.CheckAutoQuality();

        Assert.Equal(effects, seen);
        if (saved >= 0) Assert.Equal(saved, (int)quality.CurrentQualityLevel);
        // A level found by detection is written to the profile too, so the next run finds a saved
        // level and does not detect again.
        Assert.Equal((int)quality.CurrentQualityLevel, gm.GetUserProfile().SavedQualityLevel);
        Assert.False(gm.allowAutoQuality); // once per run
        quality.SetQuality(1);
        Assert.Equal(1, gm.GetUserProfile().SavedQualityLevel); // later changes are kept in the profile
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_forced_level_is_used_for_the_run_but_not_saved_as_the_players(int saved)
    {
        // Level 0 is Low, unlike the saved level 4 and unlike what the card would be given, so the
        // result can only come from the force.
        GameQualityOptions.ForcedLevel = 0;
        GraphicsRenderer.Override = Card;
        var (gm, quality) = Services(saved);

        gm.CheckAutoQuality();

        Assert.Equal(GameQualityOptions.GameQualityLevel.Low, quality.CurrentQualityLevel);
        // The profile keeps its old value, and -1 in particular must stay: storing the forced
        // level would turn off detection in later runs.
        Assert.Equal(saved, gm.GetUserProfile().SavedQualityLevel);
        quality.SetQuality(2); // a level the player picks in the game is theirs again
        Assert.Equal(2, gm.GetUserProfile().SavedQualityLevel);
    }
}

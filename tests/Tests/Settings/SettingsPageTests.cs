/*
 * Brings the app up to its settings page and tests that page with its name and avatar popups.
 * SettingsAppTest holds the shared path: OpenSettings stores a profile, starts the app, waits for
 * home and taps the settings icon, and after it Page, Tap and WaitForPopup work on the running
 * game. Haptic pulses and opened links are collected in lists instead of reaching a device or
 * browser. SettingsPageTests then compares what the page shows, what the profile holds and what
 * the profile store has saved.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Settings;

/// <summary>The whole app up to its settings page, tapped through the host's pointer.</summary>
public abstract class SettingsAppTest : FlowTest
{
    /// <summary>
    /// Set by OpenSettings; Page reads it, so neither Page nor a test that needs it works before
    /// that call.
    /// </summary>
    protected Game game = null!;
    protected readonly List<HapticType> haptics = new();
    protected readonly List<string> opened = new();

    protected SettingMenu OpenSettings(int level = 4, Action? beforeStart = null)
    {
        // The profile is stored before the app starts, so the start finds it at the wanted level.
        StoreProfile(level);
        game = StartApp(beforeStart: beforeStart);
        Assert.True(RunUntilHome(game, game.IsRunning, 600), "no home screen");
        Host.RunFrames(5);
        // The hooks are replaced only after home is reached, so the lists hold nothing from the
        // start itself, though the tap on the settings icon below can already add a pulse.
        ButtonFeedback.Haptic = haptics.Add;
        ButtonFeedback.OpenUrl = opened.Add;
        var view = game.HomeView!;
        Host.Tap(Center(view.icons[(int)HomeView.HOME_MENU.SETTINGS].GameObject));
        // Waiting for the carousel to stop matters because later taps aim at screen positions,
        // which shift while it moves.
        Assert.True(Host.RunUntil(() => !view.IsMoving && Page() != null, 120), "no settings page");
        Host.RunFrames(3);
        return Page()!;
    }

    /// <summary>
    /// Gives null while the view, the carousel or the menu is not there yet, which lets it serve as
    /// the condition of a wait.
    /// </summary>
    protected SettingMenu? Page() =>
        game.HomeView?.Carousel?.Cells[(int)HomeView.HOME_MENU.SETTINGS].CurrentMenu as SettingMenu;

    protected static Vector2 Center(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    /// <summary>Taps the active button of that name (the newest, so a popup's wins over the page's).</summary>
    protected void Tap(string name)
    {
        Assert.True(Host.RunUntil(() => Find(name) != null, 120), "no button " + name);
        // The button is looked up again after these frames, so the tap goes to where it is then
        // and not to where it was first seen.
        Host.RunFrames(2);
        Host.Tap(Center(Find(name)!.GameObject));
    }

    protected static Button? Find(string name) =>
        GameObject.FindAll<Button>().LastOrDefault(b => b.GameObject.Name == name && b.IsActiveAndEnabled);

    protected T WaitForPopup<T>(string name) where T : Component
    {
        // Shown alone is not enough: the top popup must also be visible before a test may tap in
        // it.
        Assert.True(Host.RunUntil(() => Popups.IsShown(name) && Popups.TopPopup?.IsVisible == true, 120), "no popup " + name);
        return Popups.TopPopup!.GetComponent<T>()!;
    }

    protected static UserProfile Profile => GameMaster.Instance!.GetUserProfile();
}

public class SettingsPageTests : SettingsAppTest
{
    [Fact]
    public void The_page_shows_name_and_id_and_the_id_button_copies_the_data_id()
    {
        var page = OpenSettings();
        var gm = GameMaster.Instance!;
        Assert.Equal(SettingMenu.IdPrefix + gm.DataID, page.userID!.Value);
        Assert.Equal(Profile.UserName, page.userName!.Value);
        Tap("IDButton");
        Host.RunFrames(3);
        Assert.Equal(gm.DataID, Clipboard.GetText());
        Assert.Equal(Localization.Get("UI_COPIED"), Warning.Instance!.CurrentText);
        Assert.Contains(HapticType.Light, haptics);
    }

    [Fact]
    public void A_name_changed_while_the_page_is_shown_shows_at_once_but_the_id_line_waits_for_a_refresh()
    {
        var page = OpenSettings();
        var idLine = page.userID!.Value;
        Profile.UserName = "Kestrel";
        Assert.Equal("Kestrel", page.userName!.Value);
        // The new id is set behind the page's back; the unchanged line two frames later shows that
        // the page does not follow it as it follows the name.
        GameMaster.Instance!.SetDataID("someotherid01");
        Host.RunFrames(2);
        Assert.Equal(idLine, page.userID.Value);
    }

    [Fact]
    public void Two_quick_taps_on_rate_open_the_store_once_and_save_progress_is_kept_out_during_the_wait()
    {
        var page = OpenSettings();
        int pulses = haptics.Count;
        // The handlers are called directly because Tap runs frames between presses, and these
        // three must fall within the same wait.
        page.OnBtnRateUsPressed();
        page.OnBtnRateUsPressed();
        page.OnSaveProgressPressed();
        Assert.False(Popups.QueueContains(UINameConstants.SaveProgresssPopup) || Popups.IsShown(UINameConstants.SaveProgresssPopup));
        Assert.Equal(pulses + 2, haptics.Count); // the rate tap that got in and the save-progress tap pulse
        Host.RunSeconds(0.3f);
        // One address for two presses, and only after the wait has run out.
        Assert.Equal(new[] { CommonUtils.GetStoreUrl(GameMaster.GetAppId()) }, opened);
        Tap("TermsButton");
        Tap("PrivacyButton");
        Host.RunFrames(3);
        // Skips the store address left by the rate press, so only the two links tapped here are
        // compared.
        Assert.Equal(new[] { CommonUtils.GetTermsURL(), CommonUtils.GetPrivacyURL() }, opened.Skip(1));
    }

    [Fact]
    public void The_name_popup_saves_a_trimmed_name_and_keeps_a_too_short_one_out_with_its_notice()
    {
        var page = OpenSettings();
        Tap("EditNameButton");
        var popup = WaitForPopup<ChangeNamePopup>(UINameConstants.ChangeNamePopup);
        Assert.Equal(ChangeNameLocation.SETTING, popup.changeNameLocation);
        // One character is below the minimum of two, so Done must leave the popup open with its
        // notice.
        popup.inputField!.Value = "x";
        Tap(ChangeNamePopup.DoneButtonName);
        Host.RunFrames(3);
        Assert.True(popup.IsNoticeShown);
        Assert.True(Popups.IsShown(UINameConstants.ChangeNamePopup));
        popup.inputField.Value = "  Mi!ra ";
        Assert.Equal("  Mi", popup.inputField.Value); // the '!' and what came after it never stay
        popup.inputField.Value = "  Mira ";
        Tap(ChangeNamePopup.DoneButtonName);
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.ChangeNamePopup), 120));
        Assert.Equal("Mira", Profile.UserName);
        Assert.True(Profile.ChangedName);
        Assert.Equal("Mira", page.userName!.Value);
        // Read back from the store and not from the live profile, which proves that Done also
        // saved the name.
        Assert.Equal("Mira", GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!.userName);
    }

    /// <summary>
    /// An empty stored name takes typed text only from three characters here: "abc" is kept, while
    /// "ab" gives way to a generated name although Done would accept it. With a stored name the
    /// typed text is dropped; opened from the leaderboard, closing still marks "Mira" as changed
    /// and raises the event with the same name.
    /// </summary>
    public static TheoryData<string, string, ChangeNameLocation, string, bool, bool> CloseCases => new()
    {
        // stored name, typed text, opened from, name after, changedName after, a change event
        { "", "ab", ChangeNameLocation.SETTING, "generated", true, true },
        { "", "abc", ChangeNameLocation.SETTING, "abc", true, true },
        { "", "", ChangeNameLocation.LEADERBOARD, "generated", true, true },
        { "Mira", "xyz", ChangeNameLocation.SETTING, "Mira", false, false },
        { "Mira", "xyz", ChangeNameLocation.LEADERBOARD, "Mira", true, true },
    };

    [Theory]
    [MemberData(nameof(CloseCases))]
    public void Closing_the_name_popup_by_name_state_text_and_where_it_was_opened(string stored, string typed, ChangeNameLocation from,
        string after, bool changed, bool announced)
    {
        OpenSettings();
        // The name state is set before the popup opens, and the event is subscribed to afterwards,
        // so these assignments are not counted as changes.
        Profile.UserName = stored;
        Profile.ChangedName = false;
        var popup = Popups.ShowPopup(UINameConstants.ChangeNamePopup)!.GetComponent<ChangeNamePopup>()!;
        popup.SetLocation(from);
        Host.RunFrames(30);
        var names = new List<string>();
        Profile.UserNameChanged += names.Add;
        popup.inputField!.Value = typed;
        Tap(ChangeNamePopup.CloseButtonName);
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.ChangeNamePopup), 120));
        // The generated name depends on the clock, so its form is checked and not its digits.
        if (after == "generated") Assert.Matches("^Player_[0-9]{10}$", Profile.UserName);
        else Assert.Equal(after, Profile.UserName);
        Assert.Equal(changed, Profile.ChangedName);
        Assert.Equal(announced, names.Count == 1);
    }

    [Fact]
    public void The_avatar_popup_opens_at_its_top_and_saves_only_the_choice_it_is_closed_with()
    {
        var page = OpenSettings();
        // A known start value, different from the avatar picked below, so that a save made too
        // early would show.
        Profile.UserAvatar = 3;
        Tap("EditAvatarButton");
        var popup = WaitForPopup<ChangeAvatarPopup>(UINameConstants.ChangeAvatarPopup);
        Assert.Equal(30, popup.listAvatars.Count);
        Assert.Equal(1f, popup.scrollRect!.VerticalNormalizedPosition, 3);
        Assert.True(popup.listAvatars[3].iconCheck!.ActiveSelf);
        popup.listAvatars[7].OnClickAvatarItem();
        // A tap moves only the check mark; the profile keeps avatar 3 until the popup closes.
        Assert.Equal(3, Profile.UserAvatar);
        Assert.True(popup.listAvatars[7].iconCheck!.ActiveSelf);
        Assert.False(popup.listAvatars[3].iconCheck!.ActiveSelf);
        int pulses = haptics.Count;
        popup.listAvatars[7].OnClickAvatarItem(); // the selected one: nothing
        Assert.Equal(pulses, haptics.Count);
        // Gives the popup time to release its scroll lock after the avatar tap, which the next
        // line checks.
        Host.RunSeconds(0.6f);
        Assert.False(popup.lockScroll);
        Tap(ChangeAvatarPopup.CloseButtonName);
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.ChangeAvatarPopup), 120));
        Assert.Equal(7, Profile.UserAvatar);
        Assert.Equal(7, GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!.userAvatar);
    }
}

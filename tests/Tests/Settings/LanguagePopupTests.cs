/*
 * Drives the language popup through pointer taps in the running app and checks which language ends
 * up active, stored and drawn. Both tests begin with OpenLanguages, which goes through
 * OpenSettings of the base class, so app, page and popup stand before anything is asserted. One
 * test taps the language already in use, the other taps two new ones back to back.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Tests.Settings;

/// <summary>The language popup opened from the sound panel's language button.</summary>
public class LanguagePopupTests : SettingsAppTest
{
    LanguagePopup OpenLanguages()
    {
        OpenSettings();
        Tap("ButtonLanguage");
        var popup = WaitForPopup<LanguagePopup>(UINameConstants.Language);
        Host.RunFrames(5);
        return popup;
    }

    [Fact]
    public void The_four_languages_stand_in_order_and_the_current_one_leaves_the_popup_open()
    {
        var popup = OpenLanguages();
        Assert.Equal(new[] { Localization.LANGUAGE.EN, Localization.LANGUAGE.VI, Localization.LANGUAGE.ES, Localization.LANGUAGE.PT },
            popup.buttons.Select(b => b.langID));
        Assert.Same(popup.languageButtonOn, popup.buttons[0].buttonBG!.Sprite);
        Assert.Same(popup.languageButtonOff, popup.buttons[1].buttonBG!.Sprite);
        Tap("Language_EN");
        Host.RunFrames(2);
        // The lock is brief: it holds two frames after the tap and is gone 0.3 s later, so this
        // check has to come before the longer run.
        Assert.True(popup.IsLocked);
        Host.RunSeconds(0.3f);
        Assert.False(popup.IsLocked);
        Assert.True(Popups.IsShown(UINameConstants.Language));
        Assert.Equal(Localization.LANGUAGE.EN, Localization.Instance!.LanguageID);
    }

    [Fact]
    public void Two_languages_tapped_quickly_switch_only_to_the_first_and_the_choice_is_stored()
    {
        var popup = OpenLanguages();
        var panel = Page()!.GameObject.GetComponentInChildren<BaseSettings>()!;
        Tap("Language_VI");
        Tap("Language_ES");
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.Language), 300));
        Assert.Equal(Localization.LANGUAGE.VI, Localization.Instance!.LanguageID);
        Assert.Equal((int)Localization.LANGUAGE.VI, PlayerPrefs.GetInt(Localization.SAVE_LANGUAGE, -1));
        Assert.Equal(Localization.Get("UI_SETTINGS"), Page()!.GameObject.FindDeep("Title")!.GetComponent<Text>()!.Value);
        // Gives the title check its meaning: if both languages had the same text, a page that was
        // never redrawn would pass it too.
        Assert.NotEqual("Settings", Localization.Get("UI_SETTINGS"));
        // the panel's flag turned transparent for the new one and came back opaque with it
        Assert.True(Host.RunUntil(() => panel.languageIcon!.Sprite?.Name == "flag_vi" && panel.languageIcon.Color == Color32.White, 120));
    }
}

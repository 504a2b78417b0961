using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Settings;

/// <summary>The sound panel's toggles, read as Morse code: taps at clock-timed gaps through the real pointer.</summary>
public class TapCodeTests : SettingsAppTest
{
    BaseSettings panel = null!;

    void Open()
    {
        var page = OpenSettings();
        panel = page.GameObject.GetComponentInChildren<BaseSettings>()!;
    }

    /// <summary>Taps "-" (music), "." (sound) or "v" (vibration), each followed by its gap in seconds.</summary>
    void Play(params (char Signal, float GapAfter)[] taps)
    {
        foreach (var (signal, gap) in taps)
        {
            Tap(signal switch { '-' => "ButtonMusic", '.' => "ButtonSfx", _ => "ButtonVibrate" });
            // a tap takes two frames of its own; the gap runs from its release
            Host.RunFrames(Math.Max(0, (int)MathF.Round(gap * 60f)));
        }
    }

    public static TheoryData<string, (char, float)[], string> Timelines => new()
    {
        { "two taps 0.3 s apart are one letter", new[] { ('-', 0.3f), ('-', 0.5f) }, "m" },
        { "two taps 0.5 s apart are two letters", new[] { ('-', 0.5f), ('-', 0.5f) }, "tt" },
        { "a 2.9 s pause keeps the word", new[] { ('.', 2.9f), ('-', 0.5f) }, "et" },
        { "a 3.0 s pause clears it", new[] { ('.', 3.05f), ('-', 0.5f) }, "t" },
        { "vibration taps neither add a signal nor hold a letter open", new[] { ('.', 0.3f), ('v', 0.3f), ('.', 0.5f) }, "ee" },
        { "vibration taps alone make no word", new[] { ('v', 0.2f), ('v', 0.5f) }, "" },
        { "a run that is no letter adds a blank", new[] { ('.', 0.1f), ('.', 0.1f), ('.', 0.1f), ('.', 0.1f), ('.', 0.1f), ('.', 0.1f), ('.', 0.5f) }, "\0" },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Tap_timelines_make_the_letters_they_should(string because, (char, float)[] taps, string word)
    {
        Open();
        Play(taps);
        Assert.True(word == panel.resultWord, because + ": got \"" + panel.resultWord + "\"");
    }

    [Fact]
    public void The_access_word_tapped_on_the_toggles_turns_cheat_mode_on_and_the_panel_then_ignores_taps()
    {
        Open();
        var gm = GameMaster.Instance!;
        Assert.False(gm.IsCheatActive());
        bool musicBefore = SoundHelper.Instance!.SoundSettings.IsMusicOn;
        // z --..  q --.-  w .--  (the word of data/settings.json)
        Play(('-', 0.2f), ('-', 0.2f), ('.', 0.2f), ('.', 1.0f));
        Play(('-', 0.2f), ('-', 0.2f), ('.', 0.2f), ('-', 1.0f));
        Assert.False(gm.IsCheatActive()); // the word is compared after each letter: "zq" is not it
        Play(('.', 0.2f), ('-', 0.2f));
        Host.RunFrames(2);
        Assert.False(gm.IsCheatActive());
        Play(('-', 0.6f));
        Assert.True(gm.IsCheatActive());
        Assert.Equal(BaseSettings.CheatActivatedText, panel.version!.Value);
        Assert.Contains(HapticType.Success, haptics);
        // 11 taps: music toggled 7 times, each saved and shown
        Assert.Equal(!musicBefore, SoundHelper.Instance.SoundSettings.IsMusicOn);
        Assert.Equal(SoundHelper.Instance.SoundSettings.IsMusicOn ? "music_on" : "music_off", panel.btnMusic!.buttonImg!.Sprite!.Name);
        Assert.True(PlayerPrefs.HasKey(SoundSettings.STR_MUSIC_VOLUME));
        Play(('.', 0.6f));
        Assert.Equal("zqw", panel.resultWord);
    }
}

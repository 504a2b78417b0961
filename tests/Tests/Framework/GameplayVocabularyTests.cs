/*
 * Pins the numbers and names of the game's enumerations and the texts that depend on them, without
 * starting the engine. One test compares each enumeration with a list of names in order; others
 * check the offsets by which a booster number is turned into an item, flight or counter number,
 * and the names that are used as text. Inserting, moving or renaming a member therefore fails
 * here, and the casts and lookups that rely on it must change with it.
 */
using Xunit;
using Morvela3D;

namespace Tests.Framework;

public class GameplayVocabularyTests
{
    // Numbers are stored in the profile and names are sent or looked up as text, so each enumeration
    // must keep its members in this exact order, counting up from the given first value.
    public static TheoryData<Type, int, string> Members() => new()
    {
        { typeof(BoosterType), -1, "NONE MAGNET UNDO TIMER FAN ADDSLOT THUNDER ReviveClean ReviveClock Count" },
        { typeof(Source_ID), 0, "GOLD BOOSTER_MAGNET BOOSTER_UNDO BOOSTER_TIMER BOOSTER_FAN BOOSTER_ADDSLOT BOOSTER_THUNDER REVIVE_CLEAN REVIVE_CLOCK" },
        { typeof(Tutorial), -1, "NONE INTRO BOOSTER_MAGNET BOOSTER_UNDO BOOSTER_TIMER BOOSTER_FAN BOOSTER_ADDSLOT BOOSTER_THUNDER UNKNOW_BOX COLLECTION_INFO THUNDER WINSTREAK LIGHTNING_BOLT" },
        { typeof(HintType), -1, "NONE MATCH MAGNET UNDO TIMER FAN ADDSLOT THUNDER LIGHTNING_BOLT" },
        { typeof(FlyerType), -1, "NONE STAR STAR_WIN CLOCK STAR_RESULT COIN MAGNET UNDO TIMER FAN ADDSLOT THUNDER" },
        { typeof(FlyerUpType), -1, "NONE MAGNET UNDO TIMER FAN ADDSLOT THUNDER" },
        { typeof(VFXType), -1, "NONE Match3 VFXThunder VFXAddSlot VFXThunderExplo" },
        { typeof(CheerTextType), -1, "NONE Nice Great Perfect Amazing" },
        { typeof(TileType), 0, "Tile Event Thunder" },
        { typeof(UndoStatus), 0, "CAN_UNDO CAN_NOT_UNDO WAIT_A_LITTLE" },
        { typeof(Level.State), 0, "NONE PREPARE LOAD_DATA PLAYING WIN LOSE INTRO TUTORIAL PREPARE_WIN" },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Enumerations_keep_their_numbers_and_names(Type type, int first, string names)
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
        Assert.Equal("Morvela3D", type.Namespace);
        // The position in the list gives the number: with a first value of -1, NONE is -1, MAGNET
        // 0 and UNDO 1.
        var expected = names.Split(' ').Select((n, i) => (n, first + i));
        // GetValues sorts by the unsigned value and so puts -1 last; sorting again by the signed
        // number brings NONE to the front, as in the list.
        var actual = Enum.GetValues(type).Cast<object>().Select(v => (Enum.GetName(type, v)!, Convert.ToInt32(v))).OrderBy(m => m.Item2);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Formatting an enumeration value writes its name, so renaming a member would change the
    /// resource asked for.
    /// </summary>
    [Theory]
    [InlineData(Tutorial.LIGHTNING_BOLT, "tutorials/LIGHTNING_BOLT")]
    [InlineData(Tutorial.INTRO, "tutorials/INTRO")]
    public void A_tutorial_script_is_named_after_the_value(Tutorial tutorial, string resource) =>
        Assert.Equal(resource, string.Format("tutorials/{0}", tutorial));

    [Theory]
    [InlineData(BoosterType.MAGNET)]
    [InlineData(BoosterType.UNDO)]
    [InlineData(BoosterType.TIMER)]
    [InlineData(BoosterType.FAN)]
    [InlineData(BoosterType.ADDSLOT)]
    [InlineData(BoosterType.THUNDER)]
    public void A_booster_maps_to_its_item_id_flight_and_counter_by_offset(BoosterType booster)
    {
        // MAGNET is 0, so it becomes item 1 after GOLD, flight 5 after STAR to COIN (0 to 4), and
        // counter 0. The offsets hold only while the enumerations list the boosters in the same
        // order.
        Assert.Equal("BOOSTER_" + booster, ((Source_ID)((int)booster + 1)).ToString());
        Assert.Equal(booster.ToString(), ((FlyerType)((int)booster + 5)).ToString());
        Assert.Equal(booster.ToString(), ((FlyerUpType)(int)booster).ToString());
    }

    [Fact]
    public void Named_cases_that_travel_as_text()
    {
        Assert.Equal("BOOSTER_THUNDER", ((Source_ID)((int)BoosterType.THUNDER + 1)).ToString());
        Assert.Equal(9, (int)BoosterType.ADDSLOT + 5);
        Assert.Equal(FlyerType.ADDSLOT, (FlyerType)9);
        Assert.Equal("VFXThunder", VFXType.VFXThunder.ToString());
        // The out-of-slot popup's fail reasons, out of slots 0 and out of time 1, plus 7.
        Assert.Equal(Source_ID.REVIVE_CLEAN, (Source_ID)(0 + 7));
        Assert.Equal(Source_ID.REVIVE_CLOCK, (Source_ID)(1 + 7));
        Assert.True(Enum.TryParse<HintType>("LIGHTNING_BOLT", out var hint) && hint == HintType.LIGHTNING_BOLT);
    }

    /// <summary>
    /// Praise needs an exact match: 5 lies between Great and Perfect and still gives NONE, and so
    /// does 9, past the last step.
    /// </summary>
    [Theory]
    [InlineData(2, CheerTextType.Nice)]
    [InlineData(4, CheerTextType.Great)]
    [InlineData(6, CheerTextType.Perfect)]
    [InlineData(8, CheerTextType.Amazing)]
    [InlineData(5, CheerTextType.NONE)]
    [InlineData(1, CheerTextType.NONE)]
    [InlineData(0, CheerTextType.NONE)]
    [InlineData(9, CheerTextType.NONE)]
    [InlineData(-2, CheerTextType.NONE)]
    public void Only_exact_combo_values_show_praise(int combo, CheerTextType expected) =>
        Assert.Equal(expected, GameConst.CheerTextForCombo(combo));

    [Fact]
    public void Tutorial_action_names_are_the_texts_scripts_use()
    {
        Assert.Equal(
            new[] { "Tap", "Drag", "Match3", "OpenBooster", "popupEmpty" },
            new[] { TutorialActions.TAP, TutorialActions.DRAG, TutorialActions.MATCH3, TutorialActions.OPEN_BOOSTER, TutorialActions.POPUP_EMPTY });
    }
}

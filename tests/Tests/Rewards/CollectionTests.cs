/*
 * Checks the collection catalogue and its rules on a bare CollectionSystem component, without
 * starting the app. Sets are mostly made by the Set helper, turned into JSON and given to Load,
 * after which the tests read the count and the lookups. The drawing, reward and bar width rules
 * are static methods and are called directly, with delegates standing in for ownership and chance,
 * so their results are fixed.
 */
using Engine;
using Morvela3D;
using Xunit;

namespace Tests.Rewards;

/// <summary>The collections' catalogue: loading, the rules a set must keep, the card bits, the drop bands, the per-device opened record and the row's fill.</summary>
public class CollectionTests : EngineTest
{
    /// <summary>
    /// Card ids run on across sets, nine to a set, and the key is the place inside the set: id 14
    /// gives (13 % 9) + 1, key "5". Two ids with the same place, such as 1 and 10, would make
    /// ToDictionary throw.
    /// </summary>
    static Collection Set(int id, int[] bands, params (int Id, CardType Type)[] cards) => new()
    {
        Id = id, Name = "Set" + id, UnlockLevel = 1, Rewards = "G|200", Percentage = bands,
        Cards = cards.ToDictionary(c => (((c.Id - 1) % 9) + 1).ToString(), c => new Card { Id = c.Id, Name = "C" + c.Id, Type = c.Type }),
    };

    CollectionSystem NewSystem() => new GameObject("Collections").AddComponent<CollectionSystem>();

    /// <summary>
    /// Keyed by the set's id as text, the shape Load reads; two sets with one id would throw here.
    /// </summary>
    static string Json(params Collection[] sets) =>
        System.Text.Json.JsonSerializer.Serialize(sets.ToDictionary(s => s.Id.ToString(), s => s));

    [Theory]
    [InlineData("", false, 0)]
    [InlineData("{}", false, 0)]
    [InlineData("null", false, 0)]
    [InlineData("{ not json", false, 0)]
    public void Empty_or_broken_catalogues_stay_unloaded(string text, bool initialized, int count)
    {
        var system = NewSystem();
        // Load must swallow malformed text without throwing, and the lookups afterwards answer
        // null or false instead of failing.
        system.Load(text);
        Assert.Equal(initialized, system.Initialized);
        Assert.Equal(count, system.Count);
        Assert.Null(system.GetCollection("1"));
        Assert.False(system.IsFullCard("1"));
        if (text == "null") Assert.Null(system.Collections);
    }

    [Fact]
    public void The_built_in_catalogue_loads_seven_sets_of_nine_with_enums_by_name_or_number()
    {
        var system = NewSystem();
        system.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "CardsCollection.json")));
        Assert.Equal(7, system.Count);
        Assert.All(system.Collections!.Values, c => Assert.Equal(9, c.Cards.Count));
        Assert.Equal(new[] { 1, 20, 45, 75, 105, 140, 180 }, system.Collections.Values.Select(c => c.UnlockLevel));
        Assert.All(system.Collections.Values, c => Assert.InRange(c.Cards.Values.Count(k => k.Type == CardType.Rare), 1, 2));
        var byNumber = NewSystem();
        // Also shows that a set loads without Percentage or UnlockLevel. The numbers tie the enums
        // to their values: moving Purple away from 3 or Rare away from 6 would change how such
        // catalogues are read.
        byNumber.Load("{\"1\":{\"Id\":1,\"Name\":\"A\",\"Rewards\":\"G|5\",\"Type\":3,\"Cards\":{\"1\":{\"Id\":1,\"Name\":\"X\",\"Type\":6}}}}");
        Assert.Equal(CollectionType.Purple, byNumber.GetCollection("1")!.Type);
        Assert.Equal(CardType.Rare, byNumber.GetCard("1", "1")!.Type);
    }

    /// <summary>
    /// Each set breaks the one rule it is named for and otherwise keeps to the numbering: 289 is
    /// (33 - 1) * 9 + 1, the proper first card of set 33. None may use id 1, which would overwrite
    /// the good set in the test below.
    /// </summary>
    public static TheoryData<string, Collection> BrokenSets => new()
    {
        { "id over 32", Set(33, new[] { 90, 10 }, (289, CardType.Blue)) },
        { "no cards", Set(2, new[] { 90, 10 }) },
        { "ten cards", Set(2, new[] { 90, 10 }).With(c => c.Cards = Enumerable.Range(1, 10).ToDictionary(i => i.ToString(), i => new Card { Id = 9 + i })) },
        { "reward of a booster past 2", Set(2, new[] { 90, 10 }, (10, CardType.Blue)).With(c => c.Rewards = "3|2") },
        { "reward of nothing", Set(2, new[] { 90, 10 }, (10, CardType.Blue)).With(c => c.Rewards = "G|0") },
    };

    [Theory]
    [MemberData(nameof(BrokenSets))]
    public void A_set_breaking_the_rules_is_left_out_and_the_rest_loads(string name, Collection broken)
    {
        var system = NewSystem();
        var good = Set(1, new[] { 90, 10 }, (1, CardType.Blue), (2, CardType.Rare));
        var doc = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, Collection> { ["1"] = good, [broken.Id.ToString()] = broken });
        system.Load(doc);
        Assert.True(system.Initialized, name);
        Assert.Equal(1, system.Count);
        Assert.NotNull(system.GetCollection("1"));
    }

    [Fact]
    public void A_card_whose_name_is_not_its_place_is_left_out_with_its_set()
    {
        var system = NewSystem();
        // The card with id 1 belongs under key "1" but is filed under "2". Its set is dropped, and
        // as no other set is left the system stays uninitialized.
        system.Load("{\"1\":{\"Id\":1,\"Name\":\"A\",\"Rewards\":\"G|5\",\"Cards\":{\"2\":{\"Id\":1,\"Name\":\"X\"}}}}");
        Assert.False(system.Initialized);
    }

    [Fact]
    public void A_card_of_set_two_numbered_across_sets_sits_at_its_bit()
    {
        var card = new Card { Id = 14 };
        // The bit is the zero-based place in the set, (14 - 1) % 9 = 4, one less than the key "5";
        // the set's Index is likewise its id less one.
        Assert.Equal(4, card.Bit);
        var set = Set(2, new[] { 90, 10 }, (14, CardType.Blue));
        Assert.Equal(1, set.Index);
        Assert.Equal("5", set.Cards.Keys.Single());
    }

    [Fact]
    public void Next_collection_names_follow_the_ids()
    {
        var system = NewSystem();
        system.Load(Json(Set(1, new[] { 1 }, (1, CardType.Blue)), Set(2, new[] { 1 }, (10, CardType.Blue)), Set(3, new[] { 1 }, (19, CardType.Blue)), Set(4, new[] { 1 }, (28, CardType.Blue))));
        Assert.Equal("Set4", system.GetNextCollectionName("3"));
        Assert.Equal("", system.GetNextCollectionName("4"));
        // An unknown id gives an empty string, the same as the last set, whereas an empty id gives
        // null.
        Assert.Equal("", system.GetNextCollectionName("x"));
        Assert.Null(system.GetNextCollectionName(""));
        Assert.Null(system.GetCollection("99"));
    }

    [Fact]
    public void Opening_a_set_is_recorded_once_by_its_bit()
    {
        var system = NewSystem();
        system.Unlock(3);
        system.Unlock(3);
        Assert.Equal(1 << 3, PlayerPrefs.GetInt(CollectionSystem.UNLOCK_COLLECTION));
        Assert.True(system.IsUnlock(3));
        // The record is a single int, and a shift keeps only the low five bits of its count: 35 &
        // 31 is 3, so index 35 shares the bit of index 3.
        Assert.True(system.IsUnlock(35));
        system.Unlock(35);
        Assert.Equal(1 << 3, PlayerPrefs.GetInt(CollectionSystem.UNLOCK_COLLECTION));
        Assert.False(system.IsUnlock(4));
    }

    /// <summary>
    /// The first share is for the colour cards and the second for the rare ones, but the rare band
    /// is walked first: rolls 0 to 9 are rare, 10 to 79 a colour. The shares add up to only 80, so
    /// higher rolls draw nothing.
    /// </summary>
    static readonly Collection Banded = Set(1, new[] { 70, 10 }, (1, CardType.Blue), (2, CardType.Green), (3, CardType.Rare));

    [Theory]
    [InlineData(9, CardType.Rare)]
    [InlineData(10, CardType.Blue)]   // the first colour card
    [InlineData(79, CardType.Blue)]
    [InlineData(80, null)]            // past every band: no card
    public void The_roll_walks_the_bands_from_rare_to_colour(int b, CardType? expected)
    {
        // The arguments are the set, a test for owned cards, the roll and a picker among the
        // candidates. A picker giving 0 takes the first, which is why Blue comes out and not
        // Green.
        var card = CollectionSystem.DrawCard(Banded, _ => false, b, _ => 0);
        Assert.Equal(expected, card?.Type);
    }

    [Fact]
    public void A_rare_roll_with_no_rare_left_falls_to_a_colour_and_a_colour_roll_skips_a_lone_rare()
    {
        // Roll 5 is in the rare band, but the rare card is owned, so the first colour card is
        // given. The fall goes one way: with all colours owned, roll 40 gives null although the
        // rare card is still free.
        Assert.Equal(CardType.Blue, CollectionSystem.DrawCard(Banded, c => c.Type == CardType.Rare, 5, _ => 0)?.Type);
        Assert.Null(CollectionSystem.DrawCard(Banded, c => c.Type != CardType.Rare, 40, _ => 0));
        // a single band, every rare owned: nothing to fall back on
        Assert.Null(CollectionSystem.DrawCard(Set(1, new[] { 100 }, (3, CardType.Rare)), _ => true, 5, _ => 0));
        // A rare share of 0 leaves all rolls to the colours, and the owned card 1 is passed over
        // for card 2.
        Assert.Equal(2, CollectionSystem.DrawCard(Set(1, new[] { 100, 0 }, (1, CardType.Blue), (2, CardType.Pink)), c => c.Id == 1, 50, _ => 0)!.Id);
    }

    /// <summary>
    /// The full bar is 340 wide: 340 / 9 * 3 is 113.33. Owning more than the count stops at the
    /// full width, and a count of 0 gives 0 without dividing.
    /// </summary>
    [Theory]
    [InlineData(9, 3, 113.333f)]
    [InlineData(9, 4, 151.111f)]
    [InlineData(9, 5, 188.889f)]
    [InlineData(9, 12, 340f)]
    [InlineData(0, 3, 0f)]
    public void The_row_fill_is_the_owned_share_of_the_bar(int count, int owned, float width) =>
        Assert.Equal(width, CollectionItemUI.FillWidth(count, owned), 2);

    [Theory]
    [InlineData("G|200", "G", 200)]
    [InlineData("0|3", "0", 3)]
    [InlineData("2|1", "2", 1)]
    [InlineData("3|2", null, 0)]
    [InlineData("G|0", null, 0)]
    [InlineData("G200", null, 0)]
    [InlineData("", null, 0)]
    public void Set_rewards_are_coins_or_the_first_three_boosters(string reward, string? type, int amount)
    {
        // Null stands for a refused text: no separator, an amount of 0, or a type other than G and
        // 0 to 2. This is stricter than DailyReward.Of, which accepts "3|2".
        var r = CollectionSystem.ParseReward(reward);
        Assert.Equal(type, r?.Type);
        if (type != null) Assert.Equal(amount, r!.Value.Amount);
    }
}

static class CollectionTestExtensions
{
    /// <summary>
    /// Changes the given set in place and returns that same object, which lets an edit be written
    /// inside a collection initializer.
    /// </summary>
    public static Collection With(this Collection c, Action<Collection> change)
    {
        change(c);
        return c;
    }
}

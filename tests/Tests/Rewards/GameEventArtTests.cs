using Engine;
using Engine.Assets;
using Engine.Rendering;
using Xunit;

namespace Tests.Rewards;

public class GameEventArtTests : EngineTest
{
    Sprite LoadIcon(string key)
    {
        var handle = Catalog.LoadAsync<Sprite>(key);
        Assert.True(Host.RunUntil(() => handle.IsDone, 10));
        var sprite = handle.Result!;
        Catalog.Release(handle);
        return sprite;
    }

    [Fact]
    public void An_item_icon_the_catalogue_dropped_comes_back_without_being_drawn_again()
    {
        GameEventArt.Register();
        var key = GameEventArt.ItemIconKey("Egg_Event");
        var first = LoadIcon(key);
        // nothing holds it now: the catalogue dropped it, and the next load builds the sprite again
        var second = LoadIcon(key);
        Assert.NotSame(first, second);
        Assert.Same(first.Image, second.Image);
    }
}

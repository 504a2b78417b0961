/*
 * Exercises AutoLoadFloorMaterial, which switches one renderer between a home and a gameplay
 * material and shows the leaves that belong to each. A test builds the floor with MakeFloor, asks
 * for a change, lets Settle step frames until it is over, then checks the renderer, the leaves and
 * the Catalog's reference counts. The change is still under way when the call returns, so results
 * may be read only after Settle.
 */
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Xunit;

namespace Tests.Flow;

public class FloorTests : EngineTest
{
    const string Home = "Test/FloorHome", Gameplay = "Test/FloorGameplay";

    (AutoLoadFloorMaterial Floor, MeshRenderer Renderer, GameObject HomeLeaves, GameObject LevelLeaves) MakeFloor(bool leaves = true, bool failingLevel = false)
    {
        Catalog.Register(Home, () => new Material(Color32.White) { Name = "Home" });
        // The broken factory throws when the material is made, not at registration, so the error
        // arises inside the floor's own load.
        if (failingLevel) Catalog.Register<Material>(Gameplay, () => throw new InvalidOperationException("broken"));
        else Catalog.Register(Gameplay, () => new Material(Color32.White) { Name = "Gameplay" });
        var go = new GameObject("Floor");
        var renderer = go.AddComponent<MeshRenderer>();
        var floor = go.AddComponent<AutoLoadFloorMaterial>();
        floor.mRenderer = renderer;
        floor.homeBackgroundMaterialRef = Home;
        floor.gameplayBackgroundMaterialRef = Gameplay;
        var h = new GameObject("HomeLeaves", go);
        var l = new GameObject("LevelLeaves", go);
        // Without leaves the two objects still exist, but the floor's fields stay unset and the
        // change has none to switch.
        if (leaves)
        {
            floor.leavesGreenHome = h;
            floor.leavesGreenGameplay = l;
        }
        return (floor, renderer, h, l);
    }

    /// <summary>
    /// Allows ten frames; a change still going on after them fails the test.
    /// </summary>
    void Settle(AutoLoadFloorMaterial floor) => Assert.True(Host.RunUntil(() => !floor.IsChangingFloor(), 10));

    [Fact]
    public void Each_screen_gets_its_floor_and_leaves_and_the_other_material_is_released()
    {
        var (floor, renderer, homeLeaves, levelLeaves) = MakeFloor();
        floor.ChangeHomeFloor();
        Assert.True(floor.IsChangingFloor());
        Settle(floor);
        Assert.Equal("Home", renderer.Material!.Name);
        Assert.True(homeLeaves.ActiveSelf);
        Assert.False(levelLeaves.ActiveSelf);

        floor.ChangeGameplayFloor();
        Settle(floor);
        Assert.Equal("Gameplay", renderer.Material!.Name);
        Assert.Equal(0, Catalog.ReferenceCount(Home));
        Assert.False(homeLeaves.ActiveSelf);
        Assert.True(levelLeaves.ActiveSelf);
    }

    [Fact]
    public void Level_after_level_keeps_the_level_floor_on_one_handle()
    {
        var (floor, renderer, _, _) = MakeFloor(leaves: false);
        floor.ChangeGameplayFloor();
        Settle(floor);
        // Three more requests for the floor already shown must keep this handle, so the count
        // stays at 1 instead of climbing to 4.
        var handle = floor.HeldHandle(home: false);
        for (int i = 0; i < 3; i++)
        {
            floor.ChangeGameplayFloor();
            Settle(floor);
        }
        Assert.Same(handle, floor.HeldHandle(home: false));
        Assert.Equal(1, Catalog.ReferenceCount(Gameplay));
        Assert.Equal("Gameplay", renderer.Material!.Name);

        // Destroying the floor must give back its last reference; a frame is stepped before the
        // count is read.
        GameObject.Destroy(floor.GameObject);
        Host.Step();
        Assert.Equal(0, Catalog.ReferenceCount(Gameplay));
    }

    [Fact]
    public void A_material_that_fails_to_load_leaves_the_floor_bare_and_the_leaves_still_switch()
    {
        var (floor, renderer, homeLeaves, levelLeaves) = MakeFloor(failingLevel: true);
        // The home floor goes on first, so the null below shows that a failed load also takes the
        // previous material off.
        floor.ChangeHomeFloor();
        Settle(floor);
        floor.ChangeGameplayFloor();
        Settle(floor);
        Assert.Null(renderer.Material);
        Assert.True(levelLeaves.ActiveSelf);
        Assert.False(homeLeaves.ActiveSelf);
    }
}

using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

// The weekly event's tiles in a new level's box.
public partial class Level
{
    /// <summary>The event tiles placed in this level's box when it was built.</summary>
    public int EventItemsPlaced { get; private set; }

    /// <summary>
    /// While an event is live, the box gets its tiles: two on the first level of the event, then as many
    /// as the event's "least_most" count draws. They lie in the box like the others but are not matched.
    /// </summary>
    async Task InsertEventItem()
    {
        EventItemsPlaced = 0;
        var events = GameEventSystem.Instance;
        var config = events?.GameEventConfig;
        if (events == null || config == null || !events.IsGameEventLive(false)) return;
        var profile = GameMaster.Instance?.GetUserProfile();
        if (profile == null) return;
        bool first = !profile.PassFirstLevelOfNewEvent;
        int count = BoardRules.EventItemCount(first, config.NumGen, rng);
        if (first) profile.PassFirstLevelOfNewEvent = true;
        var name = config.ItemName;
        for (int i = 0; i < count; i++)
        {
            // a share of the load's tiles a frame, like the other builders' tiles
            await PaceBoardBuilding();
            if (!IsAlive) break;
            var tile = await GetFreeItem<Tile>(name, false);
            if (tile == null || !IsAlive) continue;
            SetUpBoxTile(tile, name);
            tilesEvent.Add(tile);
            tilesInBox.Add(tile);
            EventItemsPlaced++;
        }
        // written in a frame of the builders' share, not in the one that makes the first tiles (it waits for the disk)
        if (first) GameMaster.Instance?.SaveUserProfile();
    }
}

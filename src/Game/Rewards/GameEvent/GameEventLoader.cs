using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>Places the live event's festival object (its "Ribbon" unless told otherwise) under itself.</summary>
public class GameEventLoader : GameObjLoader
{
    public const string ADDRESS_PREFIX = GameEventArt.AddressPrefix;
    public string type = "Ribbon";

    public override void Initialize()
    {
        var config = GameEventSystem.Instance?.GameEventConfig;
        if (config == null) return;
        addressLink = GameEventArt.Key(config.Festival, type);
    }
}

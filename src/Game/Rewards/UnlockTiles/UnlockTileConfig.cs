using Corvane.GameFramework;
using Engine;

/// <summary>One tile-set stage: the displayed level that reaches it, its block ids joined by "_" and the group whose art they show.</summary>
[Serializable]
public class UnlockTileConfig
{
    public int LevelUnlock;
    public string Tiles = "";
    public string GroupID = "";
}

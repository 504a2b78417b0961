using Engine;

namespace Morvela3D;

/// <summary>Puts a hand on a tile of the level ("ShowWorldHand WorldHand 3"); without a tile number, a hand with no position.</summary>
public class ShowWorldHandCommand : ShowHandCommand
{
    public int tileID;
    bool onTile;

    public override void InitData(string[] contents)
    {
        base.InitData(contents);
        onTile = positionID.Length > 0;
        tileID = onTile ? ReadInt(positionID, 0) : 0;
    }

    public override void ProcessCommand()
    {
        if (level == null) { isCompleted = true; return; }
        Complete(onTile ? level.ShowWorldHand(prefabName, tileID) : level.ShowHandAt(prefabName, ""));
    }
}

/*
 * Turns up to three optional tokens into one CheckAddGift call on the level, then completes at
 * once.
 */
namespace Morvela3D;

/// <summary>Gives a booster ("Gift MAGNET 2") or a special gift ("Gift NONE 1 LIGHTNING_BOLT").</summary>
public class GiftCommand : BaseCommand
{
    public int value;
    public BoosterType boosterType = BoosterType.NONE;
    public string specialGift = "";

    public override void InitData(string[] contents)
    {
        boosterType = ReadEnum(Arg(contents, 1), BoosterType.MAGNET);
        var amount = Arg(contents, 2);
        // A missing amount is 0 but an unreadable one is 1: "Gift MAGNET" passes 0, "Gift MAGNET
        // x" passes 1.
        value = amount.Length == 0 ? 0 : ReadInt(amount, 1);
        specialGift = Arg(contents, 3).TrimEnd('\r', '\n');
    }

    public override void ProcessCommand()
    {
        if (level != null)
        {
            // A third argument wins, and the booster type is then ignored.
            if (specialGift.Length == 0) level.CheckAddGift(boosterType, value);
            else level.CheckAddGift(specialGift, value);
        }
        isCompleted = true;
    }
}

namespace Morvela3D;

// The card side of the chest popup: after the rewards, the chest hands out one collection card.
public partial class OpenChest
{
    void AwakeCards() { }

    /// <summary>After the last rewards: the card phase, or the popup closes when there is no card to give.</summary>
    public void OpenCard()
    {
        lockAction = false;
        Hide();
    }

    public void ClaimCard() => Hide();

    void OnCardAnimationFinished(string state) { }

    void DestroyCards() { }
}

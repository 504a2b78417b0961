using Corvane.GameFramework;

// The shop and offers as the rest of the game calls them, before their screens exist: each call does
// nothing and every question answers "nothing to show".

/// <summary>The special-offer flow: purchases and new days change nothing yet.</summary>
public class SpecialOfferHandler : SingletonMonoNoAutoGen<SpecialOfferHandler>
{
    public void TriggerPurchased(string productId) { }

    public void TriggerNewday() { }
}

/// <summary>The piggy bank: locked, so a win puts nothing in and no animation plays.</summary>
public class PiggyBankSystem : SingletonMonoNoAutoGen<PiggyBankSystem>
{
    public float PiggyAnimDuration;

    public Task Initialize() => Task.CompletedTask;

    public bool IsUnlocked() => false;

    public void ChangePiggySavingCount(int value) { }

    public Task ShowPiggyAnim() => Task.CompletedTask;
}

/// <summary>The booster offer popup's filling: nothing to fill until the popup exists.</summary>
public class BoosterOffer : Engine.Component
{
    public void Initialize(Morvela3D.BoosterType type) { }
}

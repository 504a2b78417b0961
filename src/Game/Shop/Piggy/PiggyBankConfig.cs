using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>The piggy bank's record: coins saved per won level (first entry), the least saving that can be bought, the cap, the level it opens at.</summary>
[Serializable]
public class PiggyBankConfig
{
    public int[] coins_for_rank = Array.Empty<int>();
    public int mid_value;
    public int max_value;
    public int UnlockLevel;
}

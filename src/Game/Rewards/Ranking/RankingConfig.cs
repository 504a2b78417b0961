using Corvane.GameFramework;
using Engine;

/// <summary>One rank: the displayed level from which it holds.</summary>
[Serializable]
public class RankingConfig
{
    public int Level;
}

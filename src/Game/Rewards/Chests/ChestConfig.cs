using Corvane.GameFramework;
using Engine;

namespace Morvela3D;

/// <summary>One star chest (or level chest): the stars it needs and its reward string.</summary>
[Serializable]
public class ChestConfig
{
    public int ID = -1;
    public int UnlockValue = 10;
    public string Reward = "G|50";
}

/// <summary>The two streak chests' reward strings.</summary>
[Serializable]
public record struct StreakChestConfig(string? RewardBig, string? RewardSmall);

using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>The pause menu's quality options: 0 low, 1 medium, 2 high, each two quality levels wide.</summary>
public static class QualityRules
{
    public static int OptionOf(int qualityLevel) => Math.Clamp(Math.Max(0, qualityLevel) / 2, 0, 2);
    public static int LevelOf(int option) => option * 2;
    /// <summary>Effects only for high.</summary>
    public static bool EffectsOn(int option) => option * 2 > 2;
}

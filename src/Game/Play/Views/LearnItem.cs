/*
 * Carries one entry's hint type and hands its tap to the learn page; with no page set, nothing
 * happens.
 */
using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>One entry of the learn tab.</summary>
public class LearnItem : Component
{
    public LearnContent? learnContent;
    public HintType hintType;

    public void OnClickLearnItem() => learnContent?.OnClickLearnItem(hintType);
}

using System.Numerics;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

namespace Morvela3D;

// The HUD's tutorial layer: the overlay of a running tutorial, the items a script can name, the hands
// made from templates and the speech bubble.
public partial class HUD
{
    /// <summary>A HUD element a tutorial script can name.</summary>
    public sealed record TutorialMapper(string name, TutorialItem item);

    public readonly List<TutorialMapper> tutorialMapper = new();
    TutorialView? tutorialLayer;

    /// <summary>The layer, made over the rest of the HUD on first use.</summary>
    public TutorialView TutorialLayer => Alive(tutorialLayer) ? tutorialLayer! : tutorialLayer = TutorialView.Build(GameObject, Theme.Current);

    public string DialogPositionID => TutorialLayer.Dialog?.PositionID ?? "";

    /// <summary>The item mapped to a name (exactly); the booster buttons go by their booster's name.</summary>
    public TutorialItem? GetTutorialItem(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (tutorialMapper.Count == 0)
            foreach (var b in Buttons) tutorialMapper.Add(new TutorialMapper(b.type.ToString(), b));
        foreach (var entry in tutorialMapper)
            if (entry.name == name) return Alive(entry.item) ? entry.item : null;
        return null;
    }

    public void ShowTutorialOverlay(bool isActivate) => TutorialLayer.ShowOverlay(isActivate);

    public void SetActiveTutorial(bool isActivate)
    {
        Log.Info(string.Format("==========Set Active Tutorial overlay: {0}", isActivate));
        TutorialLayer.ShowOverlay(isActivate);
    }

    /// <summary>A tutorial object (a hand) from its template, under the layer's parent; null when there is no such template.</summary>
    public Task<GameObject?> InstantiateTutorialObject(string name) => Task.FromResult(TutorialLayer.InstantiateTutorialObject(name));

    public void ShowDialog(string text, Vector2 position, string positionID, Vector2 arrowPos)
    {
        TutorialLayer.ShowDialog(text, position, positionID);
        TutorialLayer.Dialog?.SetArrowPos(arrowPos);
    }

    public void HideDialog() => TutorialLayer.HideDialog();

    public void UpdateDialogPosition(Vector2 position) => TutorialLayer.Dialog?.SetPosition(position);
}

using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>One button of the language chooser: its flag, its background, and the language it picks.</summary>
public class ButtonLanguage : Component
{
    public Image? languageIcon;
    public Image? buttonBG;
    public bool isDirty;
    public Action<Localization.LANGUAGE>? buttonPressEvent;
    public Localization.LANGUAGE langID;

    public void SetLangID(Localization.LANGUAGE id) => langID = id;

    public void SetIcon(Sprite? langSprite)
    {
        if (languageIcon == null || ReferenceEquals(languageIcon.Sprite, langSprite)) return;
        languageIcon.Sprite = langSprite;
        isDirty = true;
    }

    /// <summary>The flag's load has ended: a loaded sprite (null when the load failed) is shown.</summary>
    public void OnIconLoaded(Sprite? result)
    {
        if (result != null) SetIcon(result);
    }

    public void SetBG(Sprite? bgSprite)
    {
        if (buttonBG == null || ReferenceEquals(buttonBG.Sprite, bgSprite)) return;
        buttonBG.Sprite = bgSprite;
    }

    // After the frame's updates, so a flag set during them is sized once.
    protected override void LateUpdate()
    {
        if (!isDirty || languageIcon == null) return;
        languageIcon.SetNativeSize();
        languageIcon.Color = Color32.White;
        isDirty = false;
    }

    public void OnButtonClick()
    {
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        buttonPressEvent?.Invoke(langID);
    }
}

/*
 * Fills a progress bar from the player's stars and the unlock value of their current star chest.
 * Awake finds the parts by name, then Start runs StartLoadView, which reads the two values before
 * drawing them and adds the glow effect. SetLabelsText uses the stored values, so
 * GetCurrentAndNextValue has to run first whenever the profile has changed. The glow's handle is
 * kept for the popup's life and released on destroy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>The star chest's progress: stars owned against the stars the current chest needs.</summary>
public class StarChestPopup : PopupBase
{
    public const float WIDTH_BAR = 525f;
    public const float GlintOffset = 15f;

    public GameObject? fillBarTransf;
    public Text? txtProgress;
    public GameObject? highlightTransf;
    public GameObject? icon, comingSoonIcon, topProgress;
    public string glowEffect = ResultEffects.GlowKey;
    public GameObject? glowEffectTransf;
    AssetHandle<GameObject>? glowEffectOperationHandle;
    public int currentValue = 1;
    public int nextValue = 1;

    protected override void Awake()
    {
        base.Awake();
        fillBarTransf ??= GameObject.FindDeep("Fill");
        txtProgress ??= GameObject.FindDeep("Progress")?.GetComponent<Text>();
        highlightTransf ??= GameObject.FindDeep("Glint");
        icon ??= GameObject.FindDeep("ChestIcon");
        glowEffectTransf ??= GameObject.FindDeep("Glow");
        GameObject.FindDeep("ContinueButton")?.GetComponent<Button>()?.onClick.AddListener(Hide);
    }

    protected override void Start()
    {
        base.Start();
        StartLoadView();
    }

    /// <summary>
    /// The fill's width for stars owned against stars needed: nothing without a chest to fill (or one
    /// needing no stars), never past the bar.
    /// </summary>
    public static float FillWidth(int current, int next) =>
        next <= 0 ? 0f : Math.Clamp(WIDTH_BAR / next * current, 0f, WIDTH_BAR);

    public void StartLoadView()
    {
        GetCurrentAndNextValue();
        SetLabelsText();
        // The kept handle stops a repeated call from adding a second glow, so calling this again
        // just refreshes the numbers.
        if (glowEffectTransf != null && !string.IsNullOrEmpty(glowEffect) && glowEffectOperationHandle == null)
            glowEffectOperationHandle = Catalog.InstantiateAsync(glowEffect, glowEffectTransf);
    }

    public void GetCurrentAndNextValue()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        currentValue = profile?.Stars ?? 0;
        // Without a profile, a chest system or a config the need becomes 0, which FillWidth draws
        // as an empty bar.
        nextValue = (profile != null ? StarChestSystem.Instance?.GetConfig(profile.StarChestID)?.UnlockValue : null) ?? 0;
    }

    public void SetLabelsText()
    {
        if (fillBarTransf == null) return;
        float width = FillWidth(currentValue, nextValue);
        var rt = RectTransform.Of(fillBarTransf);
        rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        // The text shows the unclamped star count, so it can read 30/20 while the bar is merely
        // full.
        if (txtProgress != null) txtProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentValue, Math.Max(nextValue, 0));
        // The glint follows the fill's end: a width of 131.25 puts it at 146.25.
        if (highlightTransf != null) RectTransform.Of(highlightTransf).AnchoredPosition = new Vector2(width + GlintOffset, 0);
    }

    protected override void OnDestroy()
    {
        if (glowEffectOperationHandle is { IsValid: true }) glowEffectOperationHandle.Release();
    }
}

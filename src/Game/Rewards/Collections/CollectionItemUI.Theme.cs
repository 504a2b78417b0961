using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>The row's colours by its set's theme, and its "new" badge.</summary>
public partial class CollectionItemUI
{
    public Panel? cardInner, nameInner, bgCard, bgName;
    public Text? txtLockedName;
    public GameObject? newNoti;

    /// <summary>
    /// The theme's five colours: [0] the inner card and name plates, [1]/[2] the card background's top and
    /// bottom, [3]/[4] the name background's. Each background takes its own copy of its material first;
    /// a theme missing or a colour that does not read leaves the template's colours.
    /// </summary>
    void ApplyTheme(Collection c)
    {
        cardInner ??= GameObject.FindDeep("CardInner")?.GetComponent<Panel>();
        nameInner ??= GameObject.FindDeep("NameInner")?.GetComponent<Panel>();
        bgCard ??= GameObject.FindDeep("BgCard")?.GetComponent<Panel>();
        bgName ??= GameObject.FindDeep("BgName")?.GetComponent<Panel>();
        txtLockedName ??= GameObject.FindDeep("LockedName")?.GetComponent<Text>();
        if (txtLockedName != null) txtLockedName.Value = Localization.Get(c.TextKey);
        if (GetComponent<Panel>() is { } panel) panel.Color = CollectionArt.Theme(c.Type).Light;
        if (!GameMaster.CardColors.TryGetValue(c.Type.ToString(), out var colours) || colours.Length == 0) return;
        if (GameEventArtLoads.TryParseHtmlColor(colours[0], out var inner))
        {
            if (cardInner != null) cardInner.Color = inner;
            if (nameInner != null) nameInner.Color = inner;
        }
        if (colours.Length > 2) Gradient(bgCard, colours[1], colours[2]);
        if (colours.Length > 4) Gradient(bgName, colours[3], colours[4]);
    }

    static void Gradient(Panel? target, string top, string bottom)
    {
        if (target == null || !GameEventArtLoads.TryParseHtmlColor(top, out var t) || !GameEventArtLoads.TryParseHtmlColor(bottom, out var b)) return;
        var material = (UiMaterial.Of(target) ?? UiMaterial.FromPanel(target)).Clone();
        material.SetColor(UiMaterial.TopColor, t);
        material.SetColor(UiMaterial.BotColor, b);
        material.ApplyTo(target);
    }

    /// <summary>Shows the "new" badge.</summary>
    public void ActiveNewNoti()
    {
        newNoti ??= GameObject.FindDeep(CollectionTemplates.NewBadgeName);
        newNoti?.SetActive(true);
    }

    public bool IsNew => newNoti != null && newNoti.ActiveSelf;
}

using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>The praise after a good set ("Nice!", "Great!", ...), taken from the level's pool and handed back when its show ends.</summary>
public class CheerText : LevelItem
{
    public Text? txtCheer;
    public Image[] imgRibbons = Array.Empty<Image>();
    public GameAssetRef? assetRef;

    public CheerTextType Type { get; private set; } = CheerTextType.NONE;

    /// <summary>The praise's text key: "UI_" and the type's name in capitals.</summary>
    public static string KeyOf(CheerTextType type) => "UI_" + type.ToString().ToUpperInvariant();

    public void Initialize(CheerTextType type)
    {
        Type = type;
        txtCheer ??= GameObject.Find<Text>("TxtCheer");
        if (txtCheer != null) txtCheer.Value = Localization.Get(KeyOf(type));
        assetRef ??= GameAssetRef.Shared;
        assetRef?.GetCheerText((int)type, OnRibbonLoaded, this);
        // a banner handed out again shows from the start
        GetComponent<Animator>()?.Play("show");
    }

    void OnRibbonLoaded(AssetHandle<Sprite> handle)
    {
        if (!IsAlive || handle.Status != AssetStatus.Succeeded) return;
        foreach (var img in imgRibbons)
            if (Alive(img))
            {
                img.Sprite = handle.Result;
                img.Color = Color32.White;
            }
    }

    /// <summary>The show's animation has ended: back to the level's pool.</summary>
    public void OnTriggerShowEnd()
    {
        if (level != null) level.DeactivePoolItem(GameObject);
        else GameObject.SetActive(false);
    }

    protected override void OnDestroy() => assetRef?.Release(this);
}

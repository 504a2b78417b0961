using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>A rung row's state: still to come, being filled, claimed.</summary>
public enum EventRewardItemType { LOCK = 0, CURRENT = 1, UNLOCKED = 2 }

/// <summary>
/// A reward's picture with its amount: element 0 of <see cref="listRewardGameObject"/> is coins, element
/// n + 1 the booster of type n. Its animator's triggers show and hide it; a trail follows it in flight.
/// </summary>
public class RewardIconAndNum : IconFlyer
{
    public const string TRIGGER_SHOW = "Show";
    public const string TRIGGER_HIDE = "Hide";
    public const string TRIGGER_HIDE_ALPHA = "HideAlpha";
    public const int REWARD_PICTURES = 7;

    public GameObject?[] listRewardGameObject = Array.Empty<GameObject?>();
    public Text? rewardNumText;
    public Animator? animator;
    public GameObject? trailEffect;
    bool animDone;

    public bool AnimDone => animDone;

    /// <summary>Shows the picture of a rung's type ("G" coins, "B0".."B5" boosters) and its amount.</summary>
    public void Initialize(string rewardType, int rewardNum)
    {
        if (listRewardGameObject.Length < REWARD_PICTURES) return;
        HideAll();
        if (rewardType == GameEventContent.COIN) Show(0);
        else if (rewardType.Length > 1 && int.TryParse(rewardType.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) Show(n + 1);
        if (rewardNumText != null) rewardNumText.Value = rewardNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A reward string "type|amount" where the type is "G" or a booster number.</summary>
    public void Initialize(string rewardInfo)
    {
        var parts = (rewardInfo ?? "").Split('|');
        if (parts.Length < 2) return;
        int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount);
        Initialize(parts[0], amount);
        if (listRewardGameObject.Length < REWARD_PICTURES) return;
        HideAll();
        if (parts[0] == GameEventContent.COIN) Show(0);
        else if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) Show(n + 1);
        if (rewardNumText != null) rewardNumText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    void HideAll()
    {
        foreach (var go in listRewardGameObject) if (go != null && Alive(go)) go.SetActive(false);
    }

    void Show(int index)
    {
        if (index >= 0 && index < listRewardGameObject.Length && listRewardGameObject[index] is { } go && Alive(go)) go.SetActive(true);
    }

    /// <summary>The picture now shown (-1 for none): 0 coins, n + 1 booster n.</summary>
    public int ShownIndex => Array.FindIndex(listRewardGameObject, go => go != null && Alive(go) && go.ActiveSelf);

    public void AddPlusOnRewardNumText()
    {
        if (rewardNumText != null) rewardNumText.Value = "+" + rewardNumText.Value;
    }

    public void Show()
    {
        if (animator == null)
        {
            animDone = true;
            return;
        }
        animDone = false;
        animator.ResetTrigger(TRIGGER_SHOW);
        animator.SetTrigger(TRIGGER_SHOW);
    }

    /// <summary>The end of the show animation.</summary>
    public void TriggerShowDone() => animDone = true;

    public void Hide() => Trigger(TRIGGER_HIDE);

    public void HideAlpha() => Trigger(TRIGGER_HIDE_ALPHA);

    void Trigger(string name)
    {
        if (animator == null) return;
        animator.ResetTrigger(name);
        animator.SetTrigger(name);
    }

    public void ActiveTrailEffect(bool active)
    {
        if (trailEffect != null && Alive(trailEffect)) trailEffect.SetActive(active);
    }
}

/// <summary>One rung of the ladder popup: its number, reward, and whether it is to come, current or claimed.</summary>
public class EventRewardItem : Component
{
    public Text? idText;
    public GameObject? lockImage;
    public GameObject? checkClaimedImage;
    public Image? midLine;
    public RewardIconAndNum? rewardIconAndNum;
    public GameObject? bg;
    public Sprite?[] listSpriteMidLine = Array.Empty<Sprite?>();
    public GameObject? botLine;
    public GameEventContent? gameEventContent;
    public EventRewardItemType eventRewardItemType;

    public void Initialize(GameEventContent content, int totalEventContent)
    {
        gameEventContent = content;
        if (idText != null) idText.Value = content.id.ToString(CultureInfo.InvariantCulture);
        rewardIconAndNum?.Initialize(content.rewardType, content.numReward);
        InitEventRewardType();
        if (botLine != null) botLine.SetActive(content.id < totalEventContent);
    }

    /// <summary>The row's state from the rungs claimed: the current rung, one already claimed, or one to come.</summary>
    public static EventRewardItemType StateOf(int rungId, int levelGameEvent) =>
        rungId - 1 == levelGameEvent ? EventRewardItemType.CURRENT
        : rungId - 1 < levelGameEvent ? EventRewardItemType.UNLOCKED
        : EventRewardItemType.LOCK;

    public void InitEventRewardType()
    {
        if (gameEventContent == null) return;
        int level = GameMaster.Instance?.GetUserProfile().LevelGameEvent ?? 0;
        eventRewardItemType = StateOf(gameEventContent.id, level);
        lockImage?.SetActive(eventRewardItemType == EventRewardItemType.LOCK);
        checkClaimedImage?.SetActive(eventRewardItemType == EventRewardItemType.UNLOCKED);
        bg?.SetActive(eventRewardItemType == EventRewardItemType.CURRENT);
        int line = eventRewardItemType == EventRewardItemType.UNLOCKED ? 0 : 1;
        if (midLine != null && line < listSpriteMidLine.Length && !ReferenceEquals(midLine.Sprite, listSpriteMidLine[line])) midLine.Sprite = listSpriteMidLine[line];
    }

    public void InitMidLineSprite(int totalEventContent)
    {
        if (midLine == null || listSpriteMidLine.Length <= 2 || gameEventContent == null) return;
        int id = gameEventContent.id;
        midLine.Sprite = listSpriteMidLine[id == 1 ? 0 : id == totalEventContent ? 2 : 1];
    }
}

/// <summary>An icon that shows the live event's item.</summary>
public class EventIcon : IconFlyer
{
    public Image? icon;
    AssetHandle<Sprite>? iconSpriteOperator;

    protected override void Start()
    {
        icon ??= GetComponent<Image>();
        var config = GameEventSystem.Instance?.GameEventConfig;
        if (config == null || icon == null) return;
        iconSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.ItemIconKey(config.ItemName), sprite =>
        {
            if (!Alive(icon)) return;
            icon.Color = Color32.White;
            icon.Sprite = sprite;
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (iconSpriteOperator is { IsValid: true }) iconSpriteOperator.Release();
    }
}

/// <summary>The event screens' small helpers: sprite loads with the one failure message, and colour texts.</summary>
public static class GameEventArtLoads
{
    public const string SpriteLoadFailed = "Sprite load failed. Using default sprite.";

    /// <summary>Loads a sprite by key; on success hands it over, on failure logs and leaves the picture as it is.</summary>
    public static AssetHandle<Sprite>? Sprite(string key, Action<Sprite> loaded)
    {
        AssetHandle<Sprite>? handle = null;
        try
        {
            handle = Catalog.LoadAsync<Sprite>(key);
        }
        catch (Exception e)
        {
            Log.Error(SpriteLoadFailed + " " + e.Message);
            return null;
        }
        handle.Completed += h =>
        {
            if (h.Status == AssetStatus.Succeeded && h.Result != null) loaded(h.Result);
            else Log.Error(SpriteLoadFailed);
        };
        return handle;
    }

    /// <summary>
    /// The festival's lock border onto <paramref name="border"/>: white with the picture, or fully
    /// transparent with none when the picture cannot be found or loaded (each logged).
    /// </summary>
    public static AssetHandle<Sprite>? LockBorder(Image border, string key)
    {
        if (!Catalog.Contains(key))
        {
            Clear(border);
            Log.Error("Failed to find addressable sprite at: " + key);
            return null;
        }
        var handle = Catalog.LoadAsync<Sprite>(key);
        handle.Completed += h =>
        {
            if (!Alive(border)) return;
            if (h.Status == AssetStatus.Succeeded && h.Result != null)
            {
                border.Color = Color32.White;
                border.Sprite = h.Result;
                return;
            }
            Clear(border);
            Log.Error("The loading for \"lock border\" has failed.");
        };
        return handle;

        static void Clear(Image image)
        {
            image.Color = new Color32(0, 0, 0, 0);
            image.Sprite = null;
        }
    }

    static bool Alive(Component? c) => c != null && c.IsAlive;

    /// <summary>Puts a two-colour gradient (top, bottom) on a panel: each colour only when its text reads as an HTML colour.</summary>
    public static void ApplyGradient(Panel? bg, string? top, string? bottom)
    {
        if (bg == null) return;
        if (TryParseHtmlColor(top, out var t)) bg.Color = t;
        if (TryParseHtmlColor(bottom, out var b)) bg.FillBottom = b;
    }

    static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0), ["green"] = new(0, 255, 0), ["blue"] = new(0, 0, 255), ["white"] = new(255, 255, 255),
        ["black"] = new(0, 0, 0), ["yellow"] = new(255, 235, 4), ["cyan"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255),
        ["gray"] = new(128, 128, 128), ["grey"] = new(128, 128, 128), ["clear"] = new(0, 0, 0, 0),
    };

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseHtmlColor(string? text, out Color32 colour)
    {
        colour = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (Names.TryGetValue(text, out colour)) return true;
        if (text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryHex(wide, out colour);
        }
        return hex.Length is 6 or 8 && TryHex(hex, out colour);
    }

    static bool TryHex(ReadOnlySpan<char> hex, out Color32 colour)
    {
        colour = default;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        colour = hex.Length == 8
            ? new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}

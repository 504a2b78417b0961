using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>One rank on the rank path: its badge, reached or locked (with the level that unlocks it), and its outgoing lines.</summary>
public class RankingItem : Component
{
    public const int RIGHT = 0;
    public const int DOWN = 1;
    public const int LEFT = 2;
    public const int RIGHT_LEFT = 4;

    public GameObject? unlockGroup, lockGroup;
    public Image[] icons = Array.Empty<Image>();
    /// <summary>By line index; a node has only the lines its place on the path needs.</summary>
    public LineProgress?[] linesProgress = Array.Empty<LineProgress?>();
    public Text? txtUnlockLevel;
    public ToggleGreyButton? badgeGrey;
    AssetHandle<Sprite>? iconSpriteOperation;
    public int unlockLevel;
    public float pivotOffset;

    public int Index { get; private set; } = -1;
    public bool IsReached => unlockGroup != null && unlockGroup.ActiveSelf;

    public void Initialize(RankingConfig? row, int index)
    {
        var gm = GameMaster.Instance;
        if (row == null || gm == null) return;
        Index = index;
        CheckStatus(gm.DisplayLevelNumber >= row.Level);
        if (iconSpriteOperation is { IsValid: true }) iconSpriteOperation.Release();
        var op = Catalog.LoadAsync<Sprite>(RankingArt.Badge(index + 1));
        iconSpriteOperation = op;
        op.Completed += h =>
        {
            if (!IsAlive || h.Status != AssetStatus.Succeeded || h.Result == null) return;
            var pivot = h.Result.Pivot;
            foreach (var icon in icons)
            {
                if (!Alive(icon)) continue;
                icon.Sprite = h.Result;
                icon.Color = Color32.White;
                icon.RectTransform.Pivot = pivot;
            }
            pivotOffset = pivot.Y - 0.5f;
        };
        unlockLevel = row.Level;
        if (gm.DisplayLevelNumber < row.Level && txtUnlockLevel != null)
            txtUnlockLevel.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Get("UI_LEVEL"), row.Level);
    }

    public void CheckStatus(bool isUnlock)
    {
        if (unlockGroup != null) unlockGroup.SetActive(isUnlock);
        if (lockGroup != null) lockGroup.SetActive(!isUnlock);
        badgeGrey?.OnToggle(isUnlock);
    }

    public LineProgress? GetLine(int index) => index >= 0 && index < linesProgress.Length ? linesProgress[index] : null;

    /// <summary>
    /// Shows the lines of a "4|3"-style entry one after another, each given its share of the delay; a reached
    /// line (or the line into a reached neighbour) runs its arrow, the others rest a grey arrow in their middle.
    /// </summary>
    public async Task EnableLineProgress(string lineDirection, int delayTime, bool isLocked, bool isPreviousUnlocked)
    {
        var parts = (lineDirection ?? "").Split('|');
        int n = parts.Length;
        foreach (var part in parts)
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) continue;
            if (index < 0) return;
            var line = GetLine(index);
            if (line == null) return;
            line.GameObject.SetActive(true);
            await Tasks.Delay(delayTime / n);
            if (!Alive(line)) continue;
            if (!isLocked || (index == RIGHT_LEFT && isPreviousUnlocked))
            {
                await Tasks.Delay(200 / n);
                if (Alive(line) && line.GameObject.ActiveInHierarchy) line.PlayArrowAnim();
            }
            else line.EnableMiddleArrow(pivotOffset);
        }
    }

    /// <summary>A tap on a locked rank: the level that unlocks it.</summary>
    public void OnBtnLockedPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        Warning.Instance?.Trigger(string.Format(CultureInfo.InvariantCulture, Localization.Get("WARNING_UNLOCK_AT"), unlockLevel));
    }

    protected override void OnDestroy()
    {
        if (iconSpriteOperation is { IsValid: true }) iconSpriteOperation.Release();
        foreach (var l in linesProgress) if (Alive(l)) l!.StopArrowAnim();
    }
}

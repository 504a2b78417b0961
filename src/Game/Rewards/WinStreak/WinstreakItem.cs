/*
 * Shows the profile's win streak as a number and a crown, both read once in Start, so a later
 * change of the streak is not followed. The crown loads asynchronously, and its handle is kept for
 * OnDestroy to release.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>The crown of the current win streak (no jewel to three) with the streak's number.</summary>
public class WinstreakItem : Component
{
    public const string CrownKey = "Sprites/WinstreakUI[icon_crown_{0}]";

    public Image? icon;
    public Text? txtNumber;
    AssetHandle<Sprite>? iconSpriteOperation;

    public static string CrownSpriteKey(int streak) => string.Format(CultureInfo.InvariantCulture, CrownKey, streak);

    protected override void Start()
    {
        int streak = GameMaster.Instance?.GetUserProfile()?.Winstreak ?? 0;
        if (Alive(icon) && iconSpriteOperation == null)
        {
            // The streak picks the sprite: 2 loads "Sprites/WinstreakUI[icon_crown_2]".
            var op = Catalog.LoadAsync<Sprite>(CrownSpriteKey(streak));
            iconSpriteOperation = op;
            op.Completed += h =>
            {
                // The load can finish after this component or its icon is gone; a failed load
                // leaves the icon as it was.
                if (!IsAlive || !Alive(icon) || h.Status != AssetStatus.Succeeded || h.Result == null) return;
                if (ReferenceEquals(icon!.Sprite, h.Result)) return;
                icon.Sprite = h.Result;
                icon.Color = Color32.White;
                icon.SetNativeSize();
            };
        }
        if (txtNumber != null) txtNumber.Value = streak.ToString(CultureInfo.InvariantCulture);
    }

    public string? LoadedKey => iconSpriteOperation?.Key;

    protected override void OnDestroy()
    {
        if (iconSpriteOperation is { IsValid: true }) iconSpriteOperation.Release();
    }
}

using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;

/// <summary>The play button's sparkles as a new tile set's tiles land on it, one per tile.</summary>
public partial class HomeMenu
{
    public const int MAX_TILES = 4;

    // each copy of the tab holds its own load
    [NonSerialized] public AssetRef<GameObject>? vfxTileRef = new(TileArrivalEffect.Key);
    public GameObject?[] vfxTiles = Array.Empty<GameObject?>();
    public int vfxIndex;
    public Animator? playAnimator;

    Animator? PlayAnimator => Alive(playAnimator) ? playAnimator : playAnimator = Alive(btnPlay) ? btnPlay!.GetComponent<Animator>() : null;

    /// <summary>The sparkles, made once and hidden under the play button; each arrival shows the next.</summary>
    public void InitVFXTiles()
    {
        vfxIndex = 0;
        if (vfxTileRef == null || !vfxTileRef.RuntimeKeyIsValid() || vfxTileRef.IsValid()) return;
        vfxTiles = new GameObject?[MAX_TILES];
        vfxTileRef.LoadAssetAsync().Completed += h =>
        {
            if (!IsAlive || !Alive(btnPlay) || !h.IsValid || h.Status != AssetStatus.Succeeded || h.Result == null) return;
            for (int i = 0; i < MAX_TILES; i++)
            {
                var copy = GameObject.Instantiate(h.Result, btnPlay);
                copy.SetActive(false);
                // the four sparkles' stars sit between each other round the button
                if (copy.GetComponent<TileSparkle>() is { } sparkle) sparkle.turn = i / (float)(MAX_TILES * TileSparkle.Sparks);
                vfxTiles[i] = copy;
            }
        };
    }

    public void OnTileReachDestiation()
    {
        if (PlayAnimator is { } animator)
        {
            animator.ResetTrigger(TileArrivalEffect.PlayTrigger);
            animator.SetTrigger(TileArrivalEffect.PlayTrigger);
        }
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Star, 1f, SoundHelper.SfxDatabase, 0f, 0f);
        if (vfxIndex < vfxTiles.Length && vfxTiles[vfxIndex] is { } vfx && Alive(vfx)) vfx.SetActive(true);
        vfxIndex++;
    }

    void HideVFXTiles()
    {
        foreach (var vfx in vfxTiles)
            if (Alive(vfx) && vfx!.ActiveSelf) vfx.SetActive(false);
    }

    void ReleaseVFXTiles() => vfxTileRef?.ReleaseAsset();
}

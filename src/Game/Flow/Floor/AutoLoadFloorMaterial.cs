using Engine;
using Engine.Assets;
using Engine.Rendering;

/// <summary>
/// Dresses the one floor the home screen and the level share: loads the current screen's floor
/// material by key, puts it on the floor's renderer, releases the other screen's, and switches between
/// the two sets of leaves. A change to the floor already on shows reuses the handle it holds.
/// </summary>
public class AutoLoadFloorMaterial : Component
{
    public MeshRenderer? mRenderer;
    public GameObject? leavesGreenHome;
    public GameObject? leavesGreenGameplay;
    bool isChangingFloor;
    public string homeBackgroundMaterialRef = "";
    AssetHandle<Material>? homeMaterialOperation;
    public string gameplayBackgroundMaterialRef = "";
    AssetHandle<Material>? gameplayMaterialOperation;

    public bool IsChangingFloor() => isChangingFloor;

    public void ChangeHomeFloor() => ChangeFloor(home: true).Forget("[AutoLoadFloorMaterial] home floor");

    public void ChangeGameplayFloor() => ChangeFloor(home: false).Forget("[AutoLoadFloorMaterial] gameplay floor");

    /// <summary>The handle of the home (or level) floor material, while one is held.</summary>
    public AssetHandle<Material>? HeldHandle(bool home) => home ? homeMaterialOperation : gameplayMaterialOperation;

    async Task ChangeFloor(bool home)
    {
        isChangingFloor = true;
        try
        {
            ref var other = ref home ? ref gameplayMaterialOperation : ref homeMaterialOperation;
            if (other is { IsValid: true })
            {
                if (mRenderer != null) mRenderer.Material = null;
                Catalog.Release(other);
            }
            other = null;

            string key = home ? homeBackgroundMaterialRef : gameplayBackgroundMaterialRef;
            if (string.IsNullOrEmpty(key) || !Alive(mRenderer)) return;

            var held = home ? homeMaterialOperation : gameplayMaterialOperation;
            // level after level keeps the material it already holds; a second load would only count up
            if (held is not { IsValid: true })
            {
                held = Catalog.LoadAsync<Material>(key);
                if (home) homeMaterialOperation = held;
                else gameplayMaterialOperation = held;
            }
            await held;
            if (!IsAlive) return;
            if (held.IsValid && held.Status == AssetStatus.Succeeded && held.Result != null && Alive(mRenderer))
            {
                mRenderer!.Material = held.Result;
                if (!mRenderer.Enabled) mRenderer.Enabled = true;
            }
        }
        finally
        {
            SwitchLeaves(home);
            isChangingFloor = false;
        }
    }

    void SwitchLeaves(bool home)
    {
        if (Alive(leavesGreenHome)) leavesGreenHome!.SetActive(home);
        if (Alive(leavesGreenGameplay)) leavesGreenGameplay!.SetActive(!home);
    }

    protected override void OnDestroy()
    {
        if (homeMaterialOperation is { IsValid: true }) Catalog.Release(homeMaterialOperation);
        if (gameplayMaterialOperation is { IsValid: true }) Catalog.Release(gameplayMaterialOperation);
        homeMaterialOperation = gameplayMaterialOperation = null;
    }
}

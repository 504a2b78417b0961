using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;

/// <summary>
/// One tile of the unlock popup: a real 3D tile of its kind drawn over the interface (on the layer above
/// the overlay), placed in the frame of a root that stands where the camera stands, so a local depth
/// keeps it in front of everything. Its flight: out to one side, then a bent curve to the destination,
/// spinning as it goes; on arrival it reports once and goes.
/// </summary>
public class TileUI : Component
{
    public const string TRIGGER_IDDLE = "Idle";

    public float flyTime = 1f;
    public float range = 2f;
    public Vector3 upDir = new(1, 0, -1);
    public MeshRenderer? meshRenderer;
    public Animator? animator;
    public Engine.Transform? display;
    /// <summary>The plane the tile moves in: this depth in front of the camera, in the root's frame.</summary>
    public float depth = 8f;
    /// <summary>The random source of the fly-out's lift (seeded by the game).</summary>
    public Random random = Rng.Create("TileUI");
    Coroutine? animFly;
    AssetHandle<ImageData>? textureOperation;
    Action? reachDestinationEvent;
    public Vector3 startRotation, nextRotation;
    string kind = "";

    public string Kind => kind;
    public bool IsFlying => animFly is { IsDone: false };

    public void Initialize(string textureName)
    {
        kind = textureName ?? "";
        if (kind.Length == 0) return;
        // each kind has its own shape: the mesh follows the kind as the texture does
        if (meshRenderer != null && Morvela3D.TileArt.IsKind(kind))
        {
            meshRenderer.Details = Morvela3D.ArtCatalog.TileMeshes(kind);
            meshRenderer.Mesh = meshRenderer.Details.Full;
        }
        LoadTexture(kind);
    }

    public void LoadTexture(string textureName)
    {
        textureOperation?.Release();
        var op = Catalog.LoadAsync<ImageData>(Morvela3D.ArtCatalog.TexturePrefix + textureName);
        textureOperation = op;
        op.Completed += h =>
        {
            if (!IsAlive || h.Status != AssetStatus.Succeeded || h.Result == null) return;
            OnLoadTextureDone(h.Result);
        };
    }

    void OnLoadTextureDone(ImageData texture)
    {
        if (meshRenderer?.Material == null) return;
        var m = meshRenderer.Material.Clone();
        m.MainTexture = texture;
        meshRenderer.Material = m;
    }

    public async void Fly(Vector3 destination, Action? reachDestination, int delayTime, bool isLeft)
    {
        if (Alive(animator)) animator!.Enabled = false;
        StopAnim();
        reachDestinationEvent = reachDestination;
        if (delayTime > 0) await Tasks.Delay(delayTime);
        if (!IsAlive) return;
        animFly = StartCoroutine(FlyRoutine(destination, isLeft));
    }

    public void StopAnim()
    {
        animFly?.Stop();
        animFly = null;
    }

    public void OnReachDestination()
    {
        var e = reachDestinationEvent;
        reachDestinationEvent = null;
        e?.Invoke();
        StopAnim();
        if (IsAlive) GameObject.Destroy(GameObject);
    }

    /// <summary>The tile's place in the root's frame (x right, y up, z into the screen).</summary>
    public Vector3 GetCurrentPosition() => GameObject.Transform.LocalPosition;

    /// <summary>Sets the place, the depth forced to the tile plane so it stays in front of the interface.</summary>
    public void SetPosition(Vector3 point) => GameObject.Transform.LocalPosition = point with { Z = depth };

    public void OnDeltaChange(float delta)
    {
        if (GameObject.Transform.LocalEulerAngles == nextRotation) return;
        delta = Math.Clamp(delta, 0f, 1f);
        GameObject.Transform.LocalEulerAngles = startRotation + (nextRotation - startRotation) * delta;
    }

    public void TriggerIdle()
    {
        if (!Alive(animator)) return;
        animator!.Enabled = true;
        animator.ResetTrigger(TRIGGER_IDDLE);
        animator.SetTrigger(TRIGGER_IDDLE);
    }

    public static float QuadraticEaseOut(float p) => -p * (p - 2f);
    public static float QuadraticEaseIn(float p) => p * p;

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float d)
    {
        float u = 1f - d;
        return u * u * u * p0 + 3f * u * u * d * p1 + 3f * u * d * d * p2 + d * d * d * p3;
    }

    /// <summary>The fly-out point: to the chosen side and up by a lift of 1 to 2, <paramref name="range"/> away.</summary>
    public static Vector3 FlyOutPoint(Vector3 start, bool isLeft, float lift, float range)
    {
        var dir = (isLeft ? -Vector3.UnitX : Vector3.UnitX) + Vector3.UnitY * lift;
        dir = dir.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
        return start + dir * range;
    }

    /// <summary>The two inner points of the curve to the destination, bent sideways by <paramref name="range"/>.</summary>
    public static (Vector3 P1, Vector3 P2) CurvePoints(Vector3 p0, Vector3 p3, Vector3 upDir, bool isLeft, float range)
    {
        float r = Vector3.Distance(p0, p3);
        var u = r < 0.00001f ? Vector3.Zero : (p3 - p0) / r;
        var b = isLeft ? upDir : -upDir;
        var c = Vector3.Cross(u, b);
        return (p0 + u * r / 4f + c * range, p3 - u * r / 4f + c * range);
    }

    System.Collections.IEnumerator FlyRoutine(Vector3 destination, bool isLeft)
    {
        if (display != null)
        {
            var from = display.LocalPosition;
            for (float t = 0f; t < 0.1f; t += Time.DeltaTime)
            {
                display.LocalPosition = Vector3.Lerp(from, Vector3.Zero, t / 0.1f);
                yield return null;
            }
            display.LocalPosition = Vector3.Zero;
        }
        float outTime = 0.4f * flyTime, toTime = flyTime - outTime;
        var start = GetCurrentPosition();
        float lift = 1f + (float)random.NextDouble();
        var outPoint = FlyOutPoint(start, isLeft, lift, range);
        startRotation = GameObject.Transform.LocalEulerAngles;
        nextRotation = startRotation with { Z = -180f };
        if (display != null) display.LocalRotation = Quaternion.Identity;
        for (float t = 0f; t < outTime;)
        {
            t += Time.DeltaTime;
            float d = QuadraticEaseOut(MathF.Min(1f, t / outTime));
            OnDeltaChange(d);
            SetPosition(start + (outPoint - start) * d);
            yield return null;
        }
        var p0 = GetCurrentPosition();
        var p3 = destination;
        var (p1, p2) = CurvePoints(p0, p3, upDir, isLeft, range);
        startRotation = GameObject.Transform.LocalEulerAngles;
        nextRotation = startRotation with { Z = 720f };
        SoundHelper.Instance?.PlaySfx(SoundLibrary.PickTile, 1f, SoundHelper.SfxDatabase, 0f, 0f);
        for (float t = 0f; t < toTime;)
        {
            t += Time.DeltaTime;
            float d = QuadraticEaseIn(MathF.Min(1f, t / toTime));
            OnDeltaChange(d);
            SetPosition(Bezier(p0, p1, p2, p3, d));
            yield return null;
        }
        OnReachDestination();
    }

    protected override void OnDestroy()
    {
        StopAnim();
        if (textureOperation is { IsValid: true }) textureOperation.Release();
    }
}

using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// A tile the player sends to the slot bar. Besides the lift it flies to the bar on a cubic Bezier that
/// bows up and away from the camera (growing to its peak scale a third of the way), slides and merges on
/// straight eased moves, drops into the box and goes back to it.
/// </summary>
public class Tile : TileBase, ISlotPiece
{
    public const float scaleDelta = 8f;
    public const int BEZIER_PARTS = 5;
    public const float HighestScalePoint = 0.35f;
    public const float ExtraScale = 0.5f;
    public const float yUndo = 5f;
    /// <summary>The drop's push toward the near wall, and the landing's nudge.</summary>
    const float APPEAR_FORCE = 5f;
    const int UNFREEZE_DELAY_MS = 100;

    public string type = "";
    public float barScale;
    public bool IsMovingToBar;
    public Vector3 onBarRotation = new(35f, 0f, 0f);
    public string id = "";
    public bool IsOnBar;
    protected Vector3 p1, p2;
    protected bool isExplo;
    protected float highestScale = 1f;
    protected float hintTicker, hintTimer;
    // this tile object's own copy of its material; a pooled object keeps it for its next kind
    Material? _ownMaterial;

    public string Type => type;
    public string ID => id;
    public bool IsExplo => isExplo;
    public bool IsMoving => moveTicker > 0f;
    public Transform? Display => display;
    public Vector3 P1 => p1;
    public Vector3 P2 => p2;
    public float HighestScale => highestScale;
    public float EndScale => endScale;

    public override bool CanSelect => !IsMoving && !IsOnBar && !GetByHint;

    string ISlotPiece.Kind => type;
    bool ISlotPiece.IsMovingToSlot => IsMovingToBar;
    bool ISlotPiece.IsMergingInBar => isExplo;
    bool ISlotPiece.IsClaimed => GetByHint;

    // a scale step after the flight's curve value would pull the peak below base + 0.5
    protected override bool ScaleFollowsFlight => IsMovingToBar;

    float BaseScale => level != null ? level.TileBaseScale : 1f;

    // ---- set-up ----

    public override void BeginLevel() => base.BeginLevel();

    public override void Initialize(int index, string tileType, bool force)
    {
        type = tileType;
        if (!force) SetNextScale(BaseScale, false);
        SetHighlight(false);
        id = tileType + "_" + index.ToString(CultureInfo.InvariantCulture);
        GetByHint = false;
        ApplyKindShape();
        LoadTexture();
        if (level != null) highestScale = level.TileBaseScale + ExtraScale;
    }

    /// <summary>
    /// Every kind shares one template, so a tile takes its kind's mesh and collider hull when it gets
    /// its kind (kinds without art of their own keep the template's).
    /// </summary>
    protected virtual void ApplyKindShape()
    {
        if (!TileArt.IsKind(type)) return;
        var r = meshRenderer;
        if (r != null) ArtCatalog.ShowKind(r, type);
        if (mCollider is MeshCollider mc) mc.Mesh = ArtCatalog.TileCollider(type);
    }

    protected virtual void LoadTexture() => AssetManager.Instance?.LoadTexture(ArtCatalog.TexturePrefix + type, OnLoadTextureDone);

    void OnLoadTextureDone(AssetHandle<ImageData> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } texture) return;
        var r = meshRenderer;
        if (!Alive(r) || r!.Material == null) return;
        // one copy per tile object: the template's material stays as it is
        if (!ReferenceEquals(r.Material, _ownMaterial)) r.Material = _ownMaterial = r.Material.Clone();
        _ownMaterial!.MainTexture = texture;
        _ownMaterial.Name = type;
    }

    /// <summary>The level hands the tile back to its pool.</summary>
    public void Return() => AssetManager.Instance?.ReturnTexture(ArtCatalog.TexturePrefix + type);

    public void SetMass(float massValue)
    {
        var body = mRigidbody;
        if (body != null) body.Mass = massValue;
    }

    // ---- moves ----

    public void MoveTo(Vector3 target, float timer, Action<TileBase>? moveEndCallback, Vector3 endScaleValue, Func<float, float>? interpolateFunc, bool isMoveToBar)
    {
        if (IsOnBar) SetRotationOnBar(!isMoveToBar);
        targetPosition = target;
        startPosition = Transform.Position;
        if (isMoveToBar)
        {
            moveToBarEndEvent = moveEndCallback;
            CalculateBezierCurve();
        }
        else moveToEndEvent = moveEndCallback;
        if (!IsMovingToBar)
        {
            this.interpolateFunc = interpolateFunc ?? Easings.QuadIn;
            moveTicker = moveTimer = timer;
        }
        isSelected = false;
        startRotation = Transform.Rotation;
    }

    public void MergeTo(Vector3 target, float timer, Action<TileBase>? moveEndCallback, Func<float, float>? interpolateFunc = null)
    {
        targetPosition = target;
        moveToEndEvent = moveEndCallback;
        moveTicker = moveTimer = timer;
        startPosition = Transform.Position;
        isExplo = true;
        startRotation = Transform.Rotation;
        this.interpolateFunc = Easings.CubicInOut;
    }

    protected virtual Vector3 GetExtraDirection() => Vector3.UnitZ * 3f + Vector3.UnitY * 5f;

    /// <summary>The flight's inner control points: a bow up, away from the camera and out to the side it came from.</summary>
    protected void CalculateBezierCurve()
    {
        var d = targetPosition - startPosition;
        var n = startPosition.X > targetPosition.X ? Vector3.Cross(Vector3.UnitY, d) : Vector3.Cross(d, Vector3.UnitY);
        n = n.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(n);
        float k = MathF.Min(MathF.Abs(Vector3.Dot(d, Vector3.UnitX)), MathF.Abs(Vector3.Dot(n, Vector3.UnitX)));
        var o = GetExtraDirection() + n * k;
        p1 = startPosition + d / BEZIER_PARTS + o;
        p2 = startPosition + 3f * d / BEZIER_PARTS + o;
    }

    protected override void UpdatePosition(float dt)
    {
        if (isSelected)
        {
            base.UpdatePosition(dt);
            return;
        }
        if (moveTicker <= 0f)
        {
            UpdateScale(dt);
            return;
        }
        moveTicker = MathF.Max(SnapToZero(moveTicker - dt), 0f);
        float t = 1f - moveTicker / moveTimer;
        float e = (interpolateFunc ?? Easings.QuadIn)(t);
        if (IsMovingToBar)
        {
            MoveBody(CommonUtils.GetBezierPoints(startPosition, p1, p2, targetPosition, e));
            float s = t < HighestScalePoint
                ? MathEx.Lerp(BaseScale, highestScale, t / HighestScalePoint)
                : MathEx.Lerp(highestScale, endScale, (t - HighestScalePoint) / (1f - HighestScalePoint));
            Transform.LocalScale = new Vector3(s);
        }
        else
        {
            MoveBody(Vector3.Lerp(startPosition, targetPosition, MathEx.Clamp01(e)));
            UpdateScale(dt);
        }
        if (moveTicker <= 0f)
        {
            IsMovingToBar = false;
            Transform.SetPositionAndRotation(targetPosition, nextRotation);
            TriggerMoveEndCallback();
        }
        else UpdateRotation(t);
    }

    public override void TriggerMoveEndCallback()
    {
        if (moveToEndEvent is { } end)
        {
            moveToEndEvent = null;
            end(this);
        }
        if (moveToBarEndEvent is { } bar)
        {
            moveToBarEndEvent = null;
            bar(this);
        }
    }

    // ---- rotation ----

    protected void UpdateRotation(float d)
    {
        var current = Transform.Rotation;
        if (MathF.Abs(Quaternion.Dot(current, nextRotation)) > 0.999999f) return;
        var q = MathEx.SlerpUnclamped(startRotation, nextRotation, MathEx.Clamp01(d));
        Transform.Rotation = q.Length() < float.Epsilon ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    public void SetRotationOnBar(bool force)
    {
        nextRotation = MathEx.Euler(onBarRotation.X, 180f, onBarRotation.Z);
        if (force) Transform.Rotation = nextRotation;
        ActiveCollider(false, Vector3.Zero);
    }

    /// <summary>The magnet's lift: the tile turns upright over <paramref name="timer"/> seconds with its collider off.</summary>
    public void Hint(float timer)
    {
        SetHighlight(true);
        hintTicker = hintTimer = timer;
        nextRotation = MathEx.Euler(0f, MathEx.ToEuler(Transform.Rotation).Y, 0f);
        Transform.Rotation = nextRotation;
        ActiveCollider(false, Vector3.Zero);
    }

    public override void UpdateLevel(float dt)
    {
        base.UpdateLevel(dt);
        if (hintTicker > 0f)
        {
            hintTicker = MathF.Max(hintTicker - dt, 0f);
            UpdateRotation(1f - hintTicker / hintTimer);
        }
    }

    // ---- scale ----

    public override void SetNextScale(float nextScale, bool isOnBar)
    {
        if (isOnBar && barScale > 0f && !MathEx.Approximately(barScale, 0f)) nextScale = barScale;
        endScaleValue = new Vector3(nextScale);
        endScale = nextScale;
    }

    protected override void UpdateScale(float dt) => StepScale(scaleDelta, dt);

    public void ForceSetScale()
    {
        if (level != null) Transform.LocalScale = new Vector3(level.TileBaseScale);
    }

    // ---- into the box and back ----

    /// <summary>
    /// The drop: the tile slides from where it was released into the box in 0.5 s with its collider off
    /// and its gravity off (so it gathers no speed it would carry through the floor), then lands.
    /// </summary>
    public void Appear()
    {
        if (level == null || isExplo) return;
        var body = mRigidbody;
        if (body != null)
        {
            SetGravity(false);
            body.Velocity = Vector3.Zero;
            body.AddForce(-Vector3.UnitZ * APPEAR_FORCE, ForceMode.Force);
        }
        var r = MathEx.Euler(level.RandomRotation());
        nextRotation = r;
        var target = new Vector3(Transform.Position.X, BoardGeometry.LAND_Y, level.LandingZ(Transform.Position.X));
        if (mCollider is { } c) c.Enabled = false;
        moveToEndEvent = moveToBarEndEvent = null;
        SetHighlight(false);
        IsMovingToBar = IsOnBar = GetByHint = false;
        MoveTo(target, GameConst.MOVE_TO_BOARD_TIMER, OnAppearLanded, Vector3.One, null, false);
        TriggerAnim("Idle");
    }

    void OnAppearLanded(TileBase _) => LandAsync().Forget("[Tile] landing");

    async Task LandAsync()
    {
        if (mCollider is { } c) c.Enabled = true;
        var body = mRigidbody;
        if (body == null) return;
        SetGravity(true);
        body.AddForce(new Vector3(0f, 0f, -1f), ForceMode.Impulse);
        await Tasks.Delay(UNFREEZE_DELAY_MS);
        if (Alive(body) && body.IsAlive) body.FreezeRotation = false;
    }

    /// <summary>Back to the box from the bar: up over a random point, then physics takes it again.</summary>
    public void Undo()
    {
        if (level == null || isExplo) return;
        var p = level.RandomPosition();
        moveToEndEvent = moveToBarEndEvent = null;
        SetHighlight(false);
        IsMovingToBar = IsOnBar = GetByHint = false;
        MoveTo(new Vector3(p.X, yUndo, p.Z), GameConst.UNDO_TO_BOARD_TIMER, ActivePhysics, Vector3.One, null, false);
        SetNextScale(level.TileBaseScale, false);
        TriggerAnim("Idle");
    }

    void ActivePhysics(TileBase _) => ActivePhysicsAsync().Forget("[Tile] back under physics");

    async Task ActivePhysicsAsync()
    {
        ActiveCollider(true, Vector3.Zero);
        var body = mRigidbody;
        if (body == null) return;
        body.Sleep();
        await Tasks.Delay(UNFREEZE_DELAY_MS);
        if (Alive(body) && body.IsAlive) body.WakeUp();
    }

    /// <summary>A restored tile lies in the box again.</summary>
    public void Reset()
    {
        isExplo = isSelected = IsOnBar = IsMovingToBar = false;
        ActiveCollider(true, Vector3.Zero);
    }

    public void RotateWhenGetEventItem() => TriggerAnim("TileEventCollect");

    /// <summary>The merge's sound and sparkle, from the last tile of a set.</summary>
    public async Task TriggerPlayVFX(int combo)
    {
        if (level == null) return;
        level.PlayMatch3SFX(combo);
        await level.GetFreeVFX(Transform.Position + Vector3.UnitY, nameof(VFXType.Match3));
    }

    public override void TriggerTouchUp()
    {
        if (level != null) level.MoveSelectedTileToGroup(GameConst.MOVE_TO_BAR_TIMER, this, level.OnTileMoveEnd, false, false);
        TriggerAnim("Select");
    }
}

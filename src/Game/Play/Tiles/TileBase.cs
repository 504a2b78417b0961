using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Morvela3D;

/// <summary>
/// A piece in the box: an ordinary tile, an event item or a lightning pickup. Physics moves it while it
/// lies in the box; once it is lifted or sent somewhere it moves itself, every physics step, by posing
/// its body. The frame update runs the outline pulse.
/// </summary>
public class TileBase : Morvela3D.LevelItem
{
    public const float OUTLINE_TIMER = 0.3f;
    /// <summary>Drag of a piece that floats with its gravity off, so a push cannot carry it out of the box for ever.</summary>
    public const float FLOAT_DRAG = 4f;

    public TileType tileType = TileType.Tile;
    public Transform? display;
    Animator? _animator;
    public MeshRenderer? meshRenderer;
    public bool GetByHint;
    protected Quaternion startRotation = Quaternion.Identity;
    protected Quaternion nextRotation = Quaternion.Identity;
    protected Vector3 targetPosition;
    protected Action<TileBase>? moveToEndEvent;
    protected Action<TileBase>? moveToBarEndEvent;
    protected float moveTicker;
    protected Vector3 startPosition;
    protected float moveTimer = 0.5f;
    protected Func<float, float>? interpolateFunc;
    protected Vector3 endScaleValue = Vector3.One;
    protected float endScale = 1f;
    MeshRenderer[]? renderers;
    protected bool isSelected;
    Collider? _collider;
    Rigidbody? _rigidbody;
    protected bool isActiveHighLight;
    public float MIN_OUTLINE_WIDTH;
    public float MAX_OUTLINE_WIDTH = 2f;
    protected float outlineWidth;
    protected float outlineTicker;
    bool _isPingPong;
    // the template's drag, put back when gravity comes on again
    float? _restDrag, _restAngularDrag;

    public TileType TileType => tileType;
    public bool IsSelected => isSelected;
    public bool IsActiveHighLight => isActiveHighLight;
    public float OutlineWidth => outlineWidth;
    public Vector3 TargetPosition => targetPosition;
    public Quaternion NextRotation => nextRotation;

    protected Animator? mAnimator => Alive(_animator) ? _animator : _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
    public Rigidbody? mRigidbody => Alive(_rigidbody) ? _rigidbody : _rigidbody = GetComponent<Rigidbody>();
    public Collider? mCollider => Alive(_collider) ? _collider : _collider = GetComponent<Collider>() ?? GetComponentInChildren<Collider>(true);
    public Rigidbody? GetRigidbody() => mRigidbody;

    protected MeshRenderer[] Renderers => renderers ??= GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();

    // ---- the piece's virtual operations ----

    public virtual bool CanSelect => true;

    public virtual void SetHighlight(bool active)
    {
        if (isActiveHighLight == active) return;
        isActiveHighLight = active;
        outlineTicker = 0f;
        outlineWidth = MIN_OUTLINE_WIDTH;
        SetLayer(LayerOf(active ? "Outline" : "Tile"));
        _isPingPong = false;
    }

    /// <summary>Lifts the piece toward <see cref="targetPosition"/> (set first) in <paramref name="timer"/> seconds, linearly.</summary>
    public virtual void Selected(float timer, Quaternion nextRotation, Func<float, float>? interpolateFunc, Action<TileBase>? moveEndCallBack, bool isEventTile)
    {
        this.interpolateFunc = interpolateFunc;
        moveToEndEvent = moveEndCallBack;
        moveTicker = moveTimer = timer;
        startPosition = Transform.Position;
        var current = Transform.Rotation;
        this.nextRotation = isEventTile ? current : LayFlat(current);
        isSelected = true;
        startRotation = current;
    }

    /// <summary>
    /// A rotation with the same yaw, laid flat: face up when the roll is nearer 0°, face down when
    /// nearer 180°.
    /// </summary>
    public static Quaternion LayFlat(Quaternion rotation)
    {
        var e = MathEx.ToEuler(rotation);
        float roll = e.Z; // 0..360
        bool up = roll > 270f || (roll > -90f && roll < 90f);
        return MathEx.Euler(0f, e.Y, up ? 0f : 180f);
    }

    protected virtual void UpdatePosition(float dt)
    {
        if (!isSelected || moveTicker <= 0f) return;
        moveTicker = SnapToZero(moveTicker - dt);
        float f = MathEx.Clamp01(1f - moveTicker / moveTimer);
        MoveBody(MathEx.Vector3Slerp(startPosition, targetPosition, f));
        UpdateRigidRotation(f);
        if (moveTicker <= 0f) TriggerMoveEndCallback();
    }

    protected virtual void UpdateScale(float dt) { }

    /// <summary>One scale step toward <see cref="endScaleValue"/>, a fraction <paramref name="rate"/> × dt of the way.</summary>
    protected void StepScale(float rate, float dt)
    {
        var s = Transform.LocalScale;
        if (Vector3.DistanceSquared(s, endScaleValue) < 1e-10f) return;
        Transform.LocalScale = Vector3.Lerp(s, endScaleValue, MathEx.Clamp01(rate * dt));
    }

    /// <summary>
    /// Time left of a move, with the float remainder of summed steps dropped: a 0.2 s move at 50 steps a
    /// second ends on its tenth step, not an eleventh.
    /// </summary>
    protected static float SnapToZero(float ticker) => ticker < 1e-5f ? MathF.Min(ticker, 0f) : ticker;

    public virtual void Initialize(int index, string tileType, bool force) { }

    public virtual void SetNextScale(float nextScale, bool isOnBar) { }

    public virtual void TriggerMoveEndCallback() { }

    public virtual void TriggerTouchUp() { }

    // ---- the frame and the physics step ----

    protected override void FixedUpdate()
    {
        float step = Time.FixedDeltaTime;
        UpdatePosition(step);
        if (!ScaleFollowsFlight) UpdateScale(step);
    }

    /// <summary>While set, the scale is the move's own curve and the scale step leaves it alone.</summary>
    protected virtual bool ScaleFollowsFlight => false;

    public override void UpdateLevel(float dt)
    {
        base.UpdateLevel(dt);
        UpdateOutline(dt);
    }

    protected void UpdateOutline(float dt)
    {
        if (!isActiveHighLight) return;
        float a = outlineTicker + dt;
        if (_isPingPong)
        {
            float f = MathEx.Clamp01(OUTLINE_TIMER - MathF.Abs(a % (2f * OUTLINE_TIMER) - OUTLINE_TIMER));
            outlineWidth = MIN_OUTLINE_WIDTH + f * (MAX_OUTLINE_WIDTH - MIN_OUTLINE_WIDTH);
            outlineTicker = a;
        }
        else
        {
            if (outlineTicker >= OUTLINE_TIMER) return;
            a = MathF.Min(a, OUTLINE_TIMER);
            outlineWidth = MIN_OUTLINE_WIDTH + a / OUTLINE_TIMER * (MAX_OUTLINE_WIDTH - MIN_OUTLINE_WIDTH);
            outlineTicker = a;
        }
        UpdateOutlineWidth();
    }

    /// <summary>One thickness for every outlined piece: the piece updated last in a frame decides it.</summary>
    public void UpdateOutlineWidth() => GameMaster.Instance?.SetOutlineWidth(outlineWidth);

    public void ActivePingPong() => _isPingPong = true;

    public override void SetTutHighLight(bool active)
    {
        if (level == null) return;
        SetLayer(LayerOf(active ? "HighLight" : "Tile"));
    }

    public void SetLayer(int layer)
    {
        foreach (var r in Renderers)
            if (Alive(r)) r.GameObject.Layer = layer;
    }

    int LayerOf(string name) => level != null ? level.GetLayer(name) : Layers.NameToLayer(name);

    // ---- lifting ----

    public void DeselectedItem()
    {
        isSelected = false;
        moveTicker = 0f;
    }

    public void SetNextPosition(Vector3 pos) => targetPosition = pos;

    // ---- the body ----

    /// <summary>Poses the body (a kinematic body follows in the physics step; a dynamic one is moved there).</summary>
    protected void MoveBody(Vector3 position) => Transform.Position = position;

    public void UpdateRigidRotation(float delta) => Transform.Rotation = MathEx.Slerp(startRotation, nextRotation, MathEx.Clamp01(delta));

    public void ActiveKinematic(bool active)
    {
        var body = mRigidbody;
        if (body == null) return;
        body.IsKinematic = !active;
        body.FreezeRotation = active;
    }

    /// <summary>
    /// Switches the piece's collider, gravity and physics together: on, it lies in the box again (woken a
    /// frame later, with <paramref name="force"/> as an impulse when given); off, the piece poses itself.
    /// </summary>
    public void ActiveCollider(bool active, Vector3 force) => ActiveColliderAsync(active, force).Forget("[TileBase] ActiveCollider");

    async Task ActiveColliderAsync(bool active, Vector3 force)
    {
        var body = mRigidbody;
        var col = mCollider;
        if (body == null || col == null) return;
        col.Enabled = active;
        SetGravity(active);
        body.IsKinematic = !active;
        if (!active) return;
        body.Sleep();
        await Tasks.WaitForEndOfFrame();
        if (!Alive(body) || !body.IsAlive) return;
        body.WakeUp();
        if (force.LengthSquared() >= 1e-10f)
        {
            body.Velocity = Vector3.Zero;
            body.AddForce(force, ForceMode.Impulse);
        }
    }

    /// <summary>Gravity on or off; with it off the body is damped, so nothing can push it away for ever.</summary>
    protected void SetGravity(bool on)
    {
        var body = mRigidbody;
        if (body == null) return;
        body.UseGravity = on;
        if (on)
        {
            if (_restDrag is { } d) body.Drag = d;
            if (_restAngularDrag is { } ad) body.AngularDrag = ad;
            _restDrag = _restAngularDrag = null;
        }
        else
        {
            _restDrag ??= body.Drag;
            _restAngularDrag ??= body.AngularDrag;
            body.Drag = FLOAT_DRAG;
            body.AngularDrag = FLOAT_DRAG;
        }
    }

    /// <summary>Sets an animator trigger, cleared first so it fires again.</summary>
    public void TriggerAnim(string trigger)
    {
        var a = mAnimator;
        if (a == null) return;
        a.ResetTrigger(trigger);
        a.SetTrigger(trigger);
    }
}

using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;

namespace Morvela3D;

/// <summary>
/// The chest models, one per chest type, drawn in code: a rounded wooden box with metal bands and corner
/// studs, a lock plate, and a lid hinged at the back that opens over a glowing heap of gold. Each model
/// plays "Idle" (a slow bob), "Open" (a hop, then the lid swings up; its last frame calls the open-end
/// event), "Opened" and "Close". They draw on the layer above the popup overlay.
/// </summary>
public static class ChestArt
{
    public const string KeyPrefix = "Prefabs/Chest_";
    public const int ModelCount = 5;
    public const string IdleState = "Idle";
    public const string OpenState = "Open";
    public const string OpenedState = "Opened";
    public const string CloseState = "Close";
    public const float OpenSeconds = 0.75f;
    public const float CloseSeconds = 0.35f;
    const float LidOpenDegrees = 108f;

    /// <summary>Wood, bands and trim of each chest type, in <see cref="ChestType"/> order.</summary>
    static readonly (uint Wood, uint Band, uint Trim)[] Looks =
    {
        (0xB8733A, 0xFFC93C, 0xFFE08A), // star chest: oak and gold
        (0x3F7BD8, 0xC9D6E8, 0xFFFFFF), // small streak: blue and silver
        (0x8A4FD8, 0xFFC93C, 0xFFE08A), // big streak: purple and gold
        (0x2FA37A, 0xFFC93C, 0xFFE08A), // daily-task bonus: green and gold
        (0xD8434F, 0x3B3552, 0xFFC93C), // endless: red and iron
    };

    public static string KeyOf(int index) => KeyPrefix + Math.Clamp(index, 0, ModelCount - 1);

    public static void Register()
    {
        for (int i = 0; i < ModelCount; i++)
        {
            int look = i;
            Catalog.RegisterTemplate(KeyOf(i), () => Build(look));
        }
    }

    static Material Mat(uint rgb, float specular = 0.4f, float emission = 0f) =>
        new(Color32.FromHex(rgb)) { Specular = specular, Emission = emission, Outline = true };

    static GameObject Part(string name, GameObject parent, MeshData mesh, Material mat, Vector3 position)
    {
        var go = new GameObject(name);
        go.SetParent(parent, false);
        go.Layer = GameLayers.HighLight;
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return go;
    }

    public static GameObject Build(int look)
    {
        var (woodHex, bandHex, trimHex) = Looks[Math.Clamp(look, 0, Looks.Length - 1)];
        var wood = Mat(woodHex, 0.2f);
        var band = Mat(bandHex, 1.2f);
        var trim = Mat(trimHex, 1.4f, 0.15f);
        var gold = new Material(Color32.FromHex(0xFFD54F)) { Specular = 1.5f, Emission = 0.55f };

        const float w = 1.3f, h = 0.72f, d = 0.86f, lidH = 0.36f;
        var root = new GameObject("Chest_" + look);
        root.SetParent(Catalog.TemplateParent, false);
        root.Layer = GameLayers.HighLight;
        var body = new GameObject("Body");
        body.SetParent(root, false);
        body.Layer = GameLayers.HighLight;

        Part("Box", body, MeshBuilder.RoundedBox(new Vector3(w, h, d), 0.08f), wood, new Vector3(0, h / 2, 0));
        Part("Gold", body, MeshBuilder.Ellipsoid(new Vector3(w * 0.42f, 0.14f, d * 0.38f)), gold, new Vector3(0, h - 0.02f, 0));
        foreach (float x in new[] { -w * 0.32f, w * 0.32f })
            Part("Band", body, MeshBuilder.RoundedBox(new Vector3(0.14f, h + 0.02f, d + 0.04f), 0.03f), band, new Vector3(x, h / 2, 0));
        Part("Rim", body, MeshBuilder.RoundedBox(new Vector3(w + 0.04f, 0.08f, d + 0.04f), 0.03f), band, new Vector3(0, h - 0.02f, 0));
        foreach (float x in new[] { -w / 2, w / 2 })
            foreach (float z in new[] { -d / 2, d / 2 })
                Part("Stud", body, MeshBuilder.UvSphere(0.06f, 10, 6), trim, new Vector3(x, 0.08f, z));
        Part("LockPlate", body, MeshBuilder.RoundedBox(new Vector3(0.26f, 0.3f, 0.06f), 0.04f), trim, new Vector3(0, h - 0.12f, -d / 2 - 0.03f));
        Part("Keyhole", body, MeshBuilder.Cylinder(0.035f, 0.02f, 10), Mat(0x3B2A1A), new Vector3(0, h - 0.14f, -d / 2 - 0.065f))
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        // the lid turns about its back edge
        var hinge = new GameObject("LidHinge");
        hinge.SetParent(body, false);
        hinge.Layer = GameLayers.HighLight;
        hinge.Transform.LocalPosition = new Vector3(0, h, d / 2);
        var lid = MeshBuilder.Transform(MeshBuilder.Cylinder(d / 2, w, 20), Matrix4x4.CreateRotationZ(MathF.PI / 2));
        // a half-round lid: squash the round part so it is a low dome over the box
        Part("Lid", hinge, lid, wood, new Vector3(0, 0.02f, -d / 2)).Transform.LocalScale = new Vector3(1f, lidH / (d / 2), 1f);
        foreach (float x in new[] { -w * 0.32f, w * 0.32f })
            Part("LidBand", hinge, lid, band, new Vector3(x, 0.02f, -d / 2)).Transform.LocalScale = new Vector3(0.14f / w, lidH / (d / 2) + 0.05f, 1.05f);
        Part("Latch", hinge, MeshBuilder.RoundedBox(new Vector3(0.2f, 0.2f, 0.05f), 0.03f), trim, new Vector3(0, 0.02f, -d - 0.03f));

        root.AddComponent<AnimCatcher>();
        var animator = root.AddComponent<Animator>();
        // copies of the model share these states: each pose and event finds its own copy's parts
        animator.AddState(IdleState, 1.6f, loop: true, pose: (a, t) => Pose(a, hop: 0.03f * MathF.Sin(t * MathF.Tau), lid: 0f));
        animator.AddState(OpenState, OpenSeconds, pose: (a, t) => Pose(a, hop: Hop(t), lid: LidOpenDegrees * Ease.Evaluate(EaseType.OutBack, Math.Clamp((t - 0.4f) / 0.6f, 0f, 1f))), next: OpenedState);
        animator.AddState(OpenedState, 1f, loop: true, pose: (a, t) => Pose(a, hop: 0f, lid: LidOpenDegrees));
        animator.AddState(CloseState, CloseSeconds, pose: (a, t) => Pose(a, hop: 0f, lid: LidOpenDegrees * (1f - Ease.Evaluate(EaseType.InQuad, t))), next: IdleState);
        animator.AddTransition(OpenState, OpenState);
        animator.AddTransition(CloseState, CloseState);
        animator.AddEvent(OpenState, 1f, a => a.GetComponent<AnimCatcher>()?.TriggerOpenEnd());
        animator.DefaultState = IdleState;
        root.AddComponent<Chest>();
        return root;
    }

    /// <summary>A quick crouch and hop in the first 40% of the opening.</summary>
    static float Hop(float t) => t < 0.4f ? 0.22f * MathF.Sin(t / 0.4f * MathF.PI) : 0f;

    static void Pose(Animator a, float hop, float lid)
    {
        var chest = a.GetComponent<Chest>();
        if (chest == null) return;
        chest.body ??= a.GameObject.FindDeep("Body");
        chest.hinge ??= a.GameObject.FindDeep("LidHinge");
        if (chest.body != null) chest.body.Transform.LocalPosition = new Vector3(0, hop, 0);
        if (chest.hinge != null) chest.hinge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lid * MathF.PI / 180f);
    }
}

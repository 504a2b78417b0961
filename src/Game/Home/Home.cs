using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The home scene's controller: it holds the game flow and the home view while home shows, and pans the
/// camera sideways with the pages, <see cref="MovingRange"/> a page, so the backdrop follows them.
/// </summary>
public class Home : Component
{
    Game? game;
    HomeView? homeView;
    bool listening;

    /// <summary>Camera travel per page; measured on the backdrop when the view is ready.</summary>
    public float MovingRange = 1f;
    /// <summary>How far in front of the camera the backdrop lies (where the travel is measured).</summary>
    public float BackdropDepth;

    public Game? Game => game;
    public HomeView? HomeView => Alive(homeView) ? homeView : null;
    public Camera? MCamera => Camera.Main;

    /// <summary>Keeps both, waits a frame at a time until the home view is initialised, then follows its pages.</summary>
    public async Task Initialize(Game game, HomeView? homeView)
    {
        this.game = game;
        this.homeView = homeView;
        while (IsAlive && Alive(homeView) && !homeView!.IsInitialized) await Tasks.WaitForEndOfFrame();
        if (!IsAlive || !Alive(homeView)) return;
        homeView!.positionChangedEvent += OnViewPositionChanged;
        listening = true;
        MovingRange = PageTravel(MCamera, BackdropDepth);
    }

    /// <summary>
    /// A quarter of the half-width the camera sees at the backdrop's depth: four pages of travel move the
    /// view by half a screen of backdrop. (At depth 0 a perspective camera sees only its own position.)
    /// </summary>
    public static float PageTravel(Camera? camera, float depth)
    {
        if (camera == null) return 1f;
        float x = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth)).X - camera.Transform.Position.X;
        return MathF.Abs(x) * 0.25f;
    }

    public void OnViewPositionChanged(float position)
    {
        var cam = MCamera;
        if (cam == null) return;
        var p = cam.Transform.LocalPosition;
        cam.Transform.LocalPosition = new Vector3((2f - position) * MovingRange, p.Y, p.Z);
    }

    protected override void OnDestroy()
    {
        if (listening && Alive(homeView)) homeView!.positionChangedEvent -= OnViewPositionChanged;
    }
}

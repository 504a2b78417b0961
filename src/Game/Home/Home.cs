using Engine;

/// <summary>The home scene's controller: it holds the game flow and the home view while home shows.</summary>
public class Home : Component
{
    Game? game;
    HomeView? homeView;

    public Game? Game => game;
    public HomeView? HomeView => Alive(homeView) ? homeView : null;

    /// <summary>Keeps both and waits, a frame at a time, until the home view is initialised.</summary>
    public async Task Initialize(Game game, HomeView? homeView)
    {
        this.game = game;
        this.homeView = homeView;
        while (IsAlive && Alive(homeView) && !homeView!.IsInitialized) await Tasks.WaitForEndOfFrame();
    }
}

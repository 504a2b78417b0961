using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

/// <summary>
/// The view of a won level: the stars earned and the next button, which goes home once the home
/// screen is open to the player, else straight on to the next level.
/// </summary>
public class ResultView : UIContent
{
    public const int ButtonDelayMs = 150;

    bool isNextPressed;

    protected override void Start() => GameObject.Find<Button>("NextButton")?.onClick.AddListener(OnNextPressed);

    public override void OnDataLoaded(object[] data)
    {
        base.OnDataLoaded(data);
        var stars = game?.GameView?.Stars ?? 0;
        var text = GameObject.Find<Text>("StarsText");
        if (text != null) text.Value = "★ " + stars.ToString(CultureInfo.InvariantCulture);
        if (game != null) game.OnResultGameViewLoaded(this);
    }

    public async void OnNextPressed()
    {
        if (isNextPressed) return;
        isNextPressed = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(ButtonDelayMs);
        if (!IsAlive || game == null) return;
        var gm = GameMaster.Instance;
        if (gm != null && gm.CanGoHome()) game.GoHome();
        else game.NextLevel(false);
    }
}

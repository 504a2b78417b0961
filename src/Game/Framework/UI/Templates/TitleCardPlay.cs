using Engine;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>
/// The placeholder title card's Play button: until the home screen exists it tells the player, through
/// the toast, that it is on its way.
/// </summary>
public sealed class TitleCardPlay : Component
{
    public const string MessageKey = "UI_HOME_SOON";
    public const string MessageFallback = "The home screen is on its way!";

    // bound on start, not on awake: the catalogue's template wakes when it is built, and a copy would
    // inherit the template's listener besides its own
    protected override void Start() => GameObject.Find<Button>("PlayButton")?.onClick.AddListener(OnPlay);

    public void OnPlay()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        var text = Localization.Get(MessageKey);
        Warning.Instance?.Trigger(text == MessageKey ? MessageFallback : text);
    }
}

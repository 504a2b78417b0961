using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

/// <summary>
/// Steers the bot to a moment worth looking at, then holds: a tap is pressed in one frame and released in
/// the next, with a pause after it; <see cref="Direct"/> runs in the frames between.
/// </summary>
public abstract class BotShotDirector : Component
{
    public string shot = "";
    protected bool done;
    bool pressed;
    Vector2 pressAt;
    int gap;

    protected static AutoPlayer? Bot => GameObject.FindFirst<AutoPlayer>();

    protected static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    protected void Tap(AutoPlayer bot, Vector2 p)
    {
        bot.Press?.Invoke(p);
        pressAt = p;
        pressed = true;
        gap = 20;
    }

    protected override void Update()
    {
        var bot = Bot;
        if (bot == null) return;
        if (pressed)
        {
            bot.Release?.Invoke(pressAt);
            pressed = false;
            return;
        }
        if (done) return;
        if (gap > 0) { gap--; return; }
        Direct(bot);
    }

    protected abstract void Direct(AutoPlayer bot);
}

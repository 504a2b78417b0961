using Engine;
using Engine.UI;
using Xunit;

namespace Tests.Flow;

/// <summary>Taps a button found by the start of its object's name (the chooser names its account buttons by account).</summary>
public static class ButtonTaps
{
    public static Button? Find(string prefix) =>
        GameObject.FindAll<Button>().FirstOrDefault(b => b.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal) && b.IsActiveAndEnabled);

    /// <summary>Waits for the button, lets it settle for two frames, and taps its middle through the real input path.</summary>
    public static void Tap(HeadlessHost host, string prefix)
    {
        Assert.True(host.RunUntil(() => Find(prefix) != null, 60), "no button " + prefix);
        host.RunFrames(2);
        host.Tap(RectTransform.Of(Find(prefix)!.GameObject).ScreenRect.Center);
    }
}

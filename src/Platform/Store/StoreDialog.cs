using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Store;

/// <summary>
/// The store's own sheet over the game (the purchase confirmation, the review prompt): a title, a line
/// or two, and a confirm and a cancel button ("StoreConfirm", "StoreCancel"). It answers once, true for
/// confirm, and goes away. Drawn over every screen of the game and the banner strip, under the ad cards.
/// </summary>
public sealed class StoreDialog : Component
{
    public const int SortingOrder = Ads.AdCardScreen.SortingOrder - 1;
    public const string ConfirmName = "StoreConfirm";
    public const string CancelName = "StoreCancel";

    TaskCompletionSource<bool> _answer = new();

    /// <summary>The open dialogs (at most one per service), for tests and bots.</summary>
    public static StoreDialog? Showing { get; private set; }

    static StoreDialog() => Runtime.RegisterStaticReset(() => Showing = null);

    public Task<bool> Answer => _answer.Task;
    public GameObject ConfirmButton { get; private set; } = null!;
    public GameObject CancelButton { get; private set; } = null!;
    public string Title { get; private set; } = "";

    internal static StoreDialog Open(string title, string line, string detail, string confirm, string cancel)
    {
        var canvas = Build(title, line, detail, confirm, cancel);
        GameObject.DontDestroyOnLoad(canvas);
        var dialog = canvas.AddComponent<StoreDialog>();
        dialog.Title = title;
        dialog.ConfirmButton = Find(canvas, ConfirmName);
        dialog.CancelButton = Find(canvas, CancelName);
        dialog.ConfirmButton.GetComponent<Button>()!.onClick.AddListener(() => dialog.Close(true));
        dialog.CancelButton.GetComponent<Button>()!.onClick.AddListener(() => dialog.Close(false));
        Showing = dialog;
        Log.Info("[Store] sheet (frame " + Time.FrameCount + "): " + title);
        return dialog;
    }

    /// <summary>Answers as a tap on one of the buttons would (a second answer changes nothing).</summary>
    public void Close(bool confirmed)
    {
        if (!_answer.TrySetResult(confirmed)) return;
        if (Showing == this) Showing = null;
        if (IsAlive) GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Showing == this) Showing = null;
        _answer.TrySetResult(false);
    }

    static GameObject Find(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>(includeInactive: true))
            if (t.GameObject.Name == name) return t.GameObject;
        throw new InvalidOperationException("the store dialog has no " + name);
    }

    static readonly Color32 Ink = Color32.FromHex(0x202124);
    static readonly Color32 Green = Color32.FromHex(0x01875F);

    // a plain sheet along the bottom, the way a phone's store draws over an app
    static GameObject Build(string title, string line, string detail, string confirm, string cancel) =>
        Ui.Canvas("StoreDialog", SortingOrder, children: new[]
        {
            Ui.Overlay("Backdrop", new Color32(0, 0, 0, 140)),
            Ui.Panel("Sheet", new PanelStyle { Fill = Color32.White, Radius = 36 }, anchor: Anchor.Bottom, size: new Vector2(1080, 700),
                position: new Vector2(0, 330), children: new[]
                {
                    Ui.Text("StoreName", "Store", new TextStyle { Size = 38, Color = new Color32(95, 99, 104, 255) }, anchor: Anchor.Top,
                        size: new Vector2(980, 70), position: new Vector2(0, -60), literal: true),
                    Ui.Text("Title", title, new TextStyle { Size = 58, Bold = true, Color = Ink }, anchor: Anchor.Top,
                        size: new Vector2(980, 100), position: new Vector2(0, -150), literal: true),
                    Ui.Text("Line", line, new TextStyle { Size = 46, Color = Ink }, anchor: Anchor.Top,
                        size: new Vector2(980, 90), position: new Vector2(0, -250), literal: true),
                    Ui.Text("Detail", detail, new TextStyle { Size = 40, Color = new Color32(95, 99, 104, 255) }, anchor: Anchor.Top,
                        size: new Vector2(980, 80), position: new Vector2(0, -335), literal: true),
                    Ui.Button(CancelName, new ButtonStyle
                        {
                            Panel = new PanelStyle { Fill = Color32.White, Radius = 999, BorderWidth = 4, Border = new Color32(218, 220, 224, 255) },
                            Label = new TextStyle { Size = 46, Bold = true, Color = Green },
                            Size = new Vector2(440, 130),
                        }, cancel, anchor: Anchor.Bottom, position: new Vector2(-240, 120)),
                    Ui.Button(ConfirmName, new ButtonStyle
                        {
                            Panel = new PanelStyle { Fill = Green, Radius = 999 },
                            Label = new TextStyle { Size = 46, Bold = true, Color = Color32.White },
                            Size = new Vector2(440, 130),
                        }, confirm, anchor: Anchor.Bottom, position: new Vector2(240, 120)),
                }),
        });
}

using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// Stacks the level's screen from the bottom up, for whatever window it is drawn in: the ad banner's room
/// (while the banner is due), the booster row, the slot bar, the combo meter, then the box, under the top
/// bar. The bar is moved in the world until its picture sits just above the row; when the box would come
/// down onto the meter, or out at the sides on a narrow window, the camera widens its view until it fits.
/// Runs again whenever the window's size or the banner's room changes.
/// </summary>
public sealed class LevelFraming : Component
{
    /// <summary>Canvas units between two stacked pieces, and between the screen's edges and the box.</summary>
    public const float Gap = 16f;
    /// <summary>Canvas units at the top kept for the top bar and the level's title under it.</summary>
    public const float TopRoom = 330f + Gap;
    /// <summary>The combo meter's height with its badge, and the badge's reach under the meter's own bottom.</summary>
    const float ComboHeight = 100f, ComboBadgeBelow = 18f;
    /// <summary>How wide the camera may open, in degrees, to fit a very narrow or short window.</summary>
    public const float MaxFieldOfView = 62f, FieldOfViewStep = 0.5f;
    /// <summary>The base view's width at a 9:16 window, as the tangent of half its horizontal angle.</summary>
    static readonly float BaseHalfWidth = MathF.Tan(LevelScene.CameraFieldOfView * MathF.PI / 360f) * (9f / 16f);

    /// <summary>The bar may come no nearer the box than this (world units between the tray and the box's wall).</summary>
    const float BarToBox = 0.25f;
    const float BarNearest = -2f;
    /// <summary>Halvings of a search: 16 units of range down to a millionth, well under a pixel.</summary>
    const int SearchSteps = 24;

    Vector2 laidOutFor = new(-1, -1);
    float laidOutRoom = -1f;

    /// <summary>The field of view the last layout chose.</summary>
    public float FieldOfView { get; private set; } = LevelScene.CameraFieldOfView;
    /// <summary>The banner's room the last layout kept, in screen pixels.</summary>
    public float BannerRoom => laidOutRoom;

    /// <summary>Whether the banner takes its room at the bottom: it shows, or it is due on this level (ads kept).</summary>
    public static bool BannerDue()
    {
        var ads = AdNetwork.Current;
        if (ads.IsBannerShowing) return true;
        return ads.Settings.Mode != AdFillMode.Off && GameMaster.Instance?.CanShowBanner() == true;
    }

    protected override void LateUpdate()
    {
        var screen = Input.ScreenSize;
        float room = BannerDue() ? BannerStrip.PixelHeight(screen) : 0f;
        // a win that reaches the banner's level changes its due only while the level's bottom fades away: the bar stays put
        if (laidOutRoom >= 0f && GetComponent<HUD>() is { IsBottomHide: true } && screen == laidOutFor) return;
        if (screen == laidOutFor && room == laidOutRoom) return;
        if (Apply(room)) (laidOutFor, laidOutRoom) = (screen, room);
    }

    /// <summary>Lays the screen out now (false while the level, its camera or its bar is not there yet).</summary>
    public bool Apply(float bannerRoomPixels)
    {
        var hud = GetComponent<HUD>();
        var cam = GameMaster.Instance?.MainCam ?? Camera.Main;
        var bar = hud?.Level?.TilesGroup;
        var canvas = RectTransform.Of(GameObject).Canvas;
        if (hud == null || cam == null || bar == null || canvas == null) return false;
        var screen = Camera.ScreenSize;
        float scale = canvas.ScaleFactor;
        var area = RectTransform.Of(GameObject).ScreenRect;
        if (scale <= 0f || area.Width <= 0f || area.Height <= 0f) return false;

        // the booster row stands on the banner's top edge
        float bannerTop = screen.Y - bannerRoomPixels;
        float rowBottom = MathF.Max(0f, (area.YMax - bannerTop) / scale) + Gap;
        foreach (var b in hud.Buttons)
        {
            var rt = RectTransform.Of(b.GameObject);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = rowBottom };
        }
        float rowTop = rowBottom + HudTemplates.ButtonSize;

        // widen the view for a window narrower than 9:16, so the box keeps its width on screen
        float aspect = screen.X / screen.Y;
        float narrowest = aspect < 9f / 16f ? 2f * MathF.Atan(BaseHalfWidth / aspect) * 180f / MathF.PI : LevelScene.CameraFieldOfView;
        float bandTop = area.YMin + TopRoom * scale;
        float fov = NarrowestFitting(cam, area, scale, rowTop, bandTop, narrowest, out float barZ, out Rect barRect);
        FieldOfView = fov;

        var barPosition = LevelScene.BarPosition with { Z = barZ };
        if (Vector3.DistanceSquared(bar.Transform.Position, barPosition) > 1e-8f)
        {
            bar.Transform.Position = barPosition;
            bar.DoubleCheckPosition();
        }

        // the meter and the anchors that stand for the bar follow its picture
        float barUp = UnitsUp(area, scale, barRect.YMin);
        float barMiddle = UnitsUp(area, scale, barRect.Center.Y);
        if (hud.progressBar != null)
        {
            var rt = RectTransform.Of(hud.progressBar.GameObject);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = barUp + Gap + ComboBadgeBelow };
        }
        if (hud.TileGroupTransf is { } group)
        {
            var rt = RectTransform.Of(group);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = barUp };
            rt.SizeDelta = rt.SizeDelta with { Y = barRect.Height / scale };
        }
        foreach (var anchor in new[] { hud.AddSlotTransf, hud.BottomTouchTransf })
            if (anchor != null)
            {
                var rt = RectTransform.Of(anchor);
                rt.AnchoredPosition = rt.AnchoredPosition with { Y = anchor == hud.AddSlotTransf ? barMiddle : barUp + Gap };
            }
        return true;
    }

    /// <summary>
    /// The narrowest field of view, in steps from <paramref name="narrowest"/>, in which the box fits
    /// between the top bar's band and the meter (the widest allowed when none does), with the camera,
    /// the bar's depth and its picture left at it. The box's picture only shrinks as the view widens, so
    /// once it fits it keeps fitting: a bisection finds that step in a few tries, where trying every
    /// step from the narrowest up took a tall window's first level 16 of them, three searches each.
    /// </summary>
    public static float NarrowestFitting(Camera cam, Rect area, float scale, float rowTop, float bandTop, float narrowest, out float barZ, out Rect barRect)
    {
        int widest = (int)MathF.Ceiling((MaxFieldOfView - narrowest) / FieldOfViewStep);
        int low = 0, high = Math.Max(0, widest);
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (FitsAt(cam, area, scale, rowTop, bandTop, narrowest + mid * FieldOfViewStep, out _, out _)) high = mid; else low = mid + 1;
        }
        float fov = narrowest + low * FieldOfViewStep;
        FitsAt(cam, area, scale, rowTop, bandTop, fov, out barZ, out barRect);
        return fov;
    }

    /// <summary>
    /// The view at a field of view: the camera slid along its up axis (its angle on the box kept) to
    /// centre the box between the meter and the top bar; whether the box then fits.
    /// </summary>
    public static bool FitsAt(Camera cam, Rect area, float scale, float rowTop, float bandTop, float fov, out float barZ, out Rect barRect)
    {
        var up = cam.Transform.Up;
        cam.FieldOfView = fov;
        cam.Transform.Position = LevelScene.CameraPosition;
        float bandBottom = BandBottom(cam, area, scale, rowTop, out barZ, out barRect);
        float shift = ShiftToCentre(cam, up, (bandTop + bandBottom) / 2f);
        cam.Transform.Position = LevelScene.CameraPosition + up * shift;
        bandBottom = BandBottom(cam, area, scale, rowTop, out barZ, out barRect);
        var boxRect = ScreenBounds(cam, BoxBounds());
        return boxRect.YMax <= bandBottom && boxRect.YMin >= bandTop
               && boxRect.XMin >= area.XMin + Gap * scale && boxRect.XMax <= area.XMax - Gap * scale;
    }

    /// <summary>Places the bar's picture on the booster row; answers the lowest screen row (pixels) the box may reach, above the meter.</summary>
    static float BandBottom(Camera cam, Rect area, float scale, float rowTop, out float barZ, out Rect barRect)
    {
        barZ = BarZFor(cam, ScreenY(area, scale, rowTop + Gap));
        barRect = ScreenBounds(cam, BarBounds(barZ));
        float comboTop = UnitsUp(area, scale, barRect.YMin) + Gap + ComboBadgeBelow + ComboHeight;
        return ScreenY(area, scale, comboTop + Gap);
    }

    /// <summary>How far along its up axis the camera moves from its home so the box's picture is centred on a screen row.</summary>
    static float ShiftToCentre(Camera cam, Vector3 up, float screenRow)
    {
        float low = -8f, high = 8f;
        // moving the camera up moves the picture down the screen
        for (int i = 0; i < SearchSteps; i++)
        {
            float mid = (low + high) / 2f;
            cam.Transform.Position = LevelScene.CameraPosition + up * mid;
            if (ScreenBounds(cam, BoxBounds()).Center.Y < screenRow) low = mid; else high = mid;
        }
        return (low + high) / 2f;
    }

    /// <summary>The world box the bar's picture takes with its tiles (the longer tray of the extra slot) at a depth.</summary>
    public static (Vector3 Min, Vector3 Max) BarBounds(float z)
    {
        float halfLength = (BoardArt.MaxSlots * BoardArt.SlotWidth + 0.35f) / 2f * LevelScene.BarScale;
        float halfDepth = BoardArt.BarDepth / 2f * LevelScene.BarScale;
        float y = LevelScene.BarPosition.Y;
        return (new Vector3(-halfLength, y - BoardArt.BarHeight * LevelScene.BarScale, z - halfDepth),
                new Vector3(halfLength, y + 0.6f, z + halfDepth));
    }

    /// <summary>The world box of the play box with its walls and rims.</summary>
    public static (Vector3 Min, Vector3 Max) BoxBounds()
    {
        float wallX = BoardArt.WallThickness * LevelScene.BoxWidth / BoardArt.DefaultWidth;
        float wallZ = BoardArt.WallThickness * LevelScene.BoxDepth / BoardArt.DefaultDepth;
        float halfW = LevelScene.BoxWidth / 2f + wallX, halfD = LevelScene.BoxDepth / 2f + wallZ;
        return (new Vector3(-halfW, -BoardArt.FloorThickness, BoardGeometry.CENTRE_Z - halfD),
                new Vector3(halfW, BoardArt.WallHeight + 0.1f, BoardGeometry.CENTRE_Z + halfD));
    }

    /// <summary>The screen rectangle (pixels, y down) a world box is seen in.</summary>
    public static Rect ScreenBounds(Camera cam, (Vector3 Min, Vector3 Max) box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // the camera's matrices once for the eight corners: the layout's searches ask for thousands of boxes
        var viewProjection = cam.ViewProjection;
        var size = Camera.ScreenSize;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var s = Camera.ToViewport(corner, viewProjection) * size;
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The bar's depth at which the bottom of its picture lies on a screen row (pixels, y down), kept clear of the box.</summary>
    static float BarZFor(Camera cam, float screenBottom)
    {
        float far = BoxBounds().Min.Z - BarToBox - BoardArt.BarDepth / 2f * LevelScene.BarScale;
        float near = BarNearest;
        // farther from the camera is higher on the screen
        for (int i = 0; i < SearchSteps; i++)
        {
            float mid = (near + far) / 2f;
            if (ScreenBounds(cam, BarBounds(mid)).YMax > screenBottom) near = mid; else far = mid;
        }
        return far;
    }

    static float UnitsUp(Rect area, float scale, float screenY) => (area.YMax - screenY) / scale;
    static float ScreenY(Rect area, float scale, float unitsUp) => area.YMax - unitsUp * scale;
}

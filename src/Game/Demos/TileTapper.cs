using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// Taps in the demo: the camera's ray through the pointer picks a tile, which goes to the "Outline"
/// layer (a pulsing highlight outline) while the last one goes back to "Tile". With no tap by the time
/// the heap has settled, it taps once by itself at the tile nearest the screen's centre, so a short
/// unattended run shows the highlight too.
/// </summary>
public sealed class TileTapper : Component
{
    /// <summary>The frame of the demo's own tap when nobody tapped (late enough for the heap to have settled).</summary>
    public int AutoTapFrame = 236;
    /// <summary>How many frames the one-off frame-rate report measures once no tile is moving any more.</summary>
    public const int SettledFrames = 240;
    public GameObject? Selected { get; private set; }
    bool _tapped;
    int _frames;
    double _passMs, _prepMs, _frameMs;
    int _settledFrames = -1;
    double _settledMs, _settledPassMs;

    protected override void Update()
    {
        _frames++;
        var st = Renderer3D.LastFrame;
        _passMs += st.CpuMilliseconds;
        _prepMs += st.PrepareMilliseconds;
        _frameMs += Time.UnscaledDeltaTime * 1000.0;
        MeasureSettled(st);
        if (_frames % 60 == 0)
        {
            // averages over the last 60 frames: one frame alone says little on a shared machine
            Log.Info($"[PhysicsDemo] frame {_frames}: {_frameMs / 60:0.0} ms a frame at quality {DisplaySettings.QualityLevel} " +
                     $"({Renderer3D.Quality.Detail} meshes, render scale {DisplaySettings.RenderScale:0.00}); {st.DrawCalls} draw calls, {st.Objects} objects, {st.Triangles} triangles, " +
                     $"{st.Particles} particles; 3D pass {_passMs / 60:0.00} ms, of which CPU preparation {_prepMs / 60:0.000} ms; " +
                     $"physics step {Physics.LastStepMilliseconds:0.00} ms, {Physics.AwakeBodyCount} bodies awake");
            _passMs = _prepMs = _frameMs = 0;
        }
        if (Input.PointerPressed)
        {
            _tapped = true;
            TapAt(Input.PointerPosition);
        }
        else if (!_tapped && _frames == AutoTapFrame)
        {
            _tapped = true;
            var target = TileNearestScreenCentre();
            Log.Info($"[PhysicsDemo] tapping by itself at {target?.Name ?? "nothing"}");
            if (target != null && Camera.Main is { } cam)
            {
                var p = cam.WorldToScreenPoint(target.Transform.Position);
                TapAt(new Vector2(p.X, p.Y));
            }
        }
        if (Selected != null)
        {
            // the highlight breathes the way a picked tile does in the level
            float t = Time.TimeSinceStart * 2.2f;
            Renderer3D.HighlightOutlineWidth = 5f + 2f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau / 2f));
        }
    }

    // the heap at rest is what a player looks at most of the time: its frame rate is the one that counts
    void MeasureSettled(RenderStats st)
    {
        if (_settledFrames < 0)
        {
            if (_frames > 10 && Physics.AwakeBodyCount == 0) _settledFrames = 0;
            return;
        }
        if (_settledFrames >= SettledFrames) return;
        _settledMs += Time.UnscaledDeltaTime * 1000.0;
        _settledPassMs += st.CpuMilliseconds;
        if (++_settledFrames < SettledFrames) return;
        Log.Info($"[PhysicsDemo] settled heap, {SettledFrames} frames from frame {_frames - SettledFrames + 1}: " +
                 $"{1000.0 * SettledFrames / _settledMs:0.0} frames a second ({_settledMs / SettledFrames:0.0} ms a frame, 3D pass {_settledPassMs / SettledFrames:0.0} ms) " +
                 $"at quality {DisplaySettings.QualityLevel}, {st.Triangles} triangles in {st.DrawCalls} draw calls");
    }

    /// <summary>Highlights the tile a tap at a screen point touches (nothing under the UI); returns it.</summary>
    public GameObject? TapAt(Vector2 screen)
    {
        if (!Physics.RaycastFromScreen(screen, out var hit, 100f, GameLayers.TileMask)) return null;
        var tile = hit.Collider.GetComponentInParent<MeshRenderer>()?.GameObject ?? hit.GameObject;
        if (Selected != null && Alive(Selected)) Selected.SetLayerRecursively(GameLayers.Tile);
        if (ReferenceEquals(Selected, tile))
        {
            Selected = null;
            return tile;
        }
        Selected = tile;
        tile.SetLayerRecursively(GameLayers.Outline);
        var pop = EffectPresets.BuildMatch3(null, TileArt.IsKind(tile.Name) ? TileArt.MainColor(tile.Name) : null);
        pop.Transform.Position = hit.Point + new Vector3(0f, 0.4f, 0f);
        GameObject.Destroy(pop, EffectPresets.Length(EffectPresets.Match3));
        return tile;
    }

    GameObject? TileNearestScreenCentre()
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var centre = Camera.ScreenSize * new Vector2(0.5f, 0.55f);
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var s = cam.WorldToScreenPoint(r.Transform.Position);
            float d = Vector2.DistanceSquared(new Vector2(s.X, s.Y), centre) - r.Transform.Position.Y * 400f; // prefer tiles on top
            if (d < bestD) { bestD = d; best = r.GameObject; }
        }
        return best;
    }
}

using Engine.Rendering;

// What the scene gives GameMaster: the main camera, the win effects and the tile outline.
public partial class GameMaster
{
    Camera? _mainCam;

    /// <summary>The main camera of the home and the level (the first camera when the scene sets none).</summary>
    public Camera? MainCam
    {
        get => Alive(_mainCam) ? _mainCam : (_mainCam = Camera.Main);
        set => _mainCam = value;
    }

    /// <summary>The win effects, set by the scene; replayed by <see cref="TriggerWinFX"/>.</summary>
    public readonly List<ParticleEmitter> winFXs = new();

    /// <summary>Replays every win effect: a playing one is stopped and cleared first.</summary>
    public void TriggerWinFX()
    {
        foreach (var fx in winFXs)
        {
            if (!Alive(fx)) continue;
            if (fx.IsRunning) fx.Stop(clear: true);
            fx.Play();
        }
    }

    /// <summary>
    /// The thickness of the selected tile's outline. The engine draws every outline with one shared
    /// outline pass, so the run's outline "material" is that pass's width.
    /// </summary>
    public float GetOutlineMat() => Renderer3D.HighlightOutlineWidth;

    public void SetOutlineWidth(float width) => Renderer3D.HighlightOutlineWidth = width;
}

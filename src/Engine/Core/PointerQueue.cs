using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer's presses and releases in the order the host saw them, turned into one
/// <see cref="PointerState"/> a frame. A frame takes at most one press or release: a press and its
/// release that both fall between two frames (a quick click, a touchpad tap) become a press on one frame
/// and the release on the next, at the places they happened, so neither the UI nor the game loses either.
/// Wheel movement adds up until the next frame. Allocates nothing once made.
/// </summary>
public sealed class PointerQueue
{
    struct Change
    {
        public bool Down;
        public Vector2 Position;
    }

    // far more than a frame can hold; the oldest changes give way if a stalled frame overflows it
    readonly Change[] _changes = new Change[64];
    int _first, _count;
    bool _down;
    Vector2 _position, _scroll;

    /// <summary>Whether the pointer is down after every change seen so far (the frames may still be catching up).</summary>
    public bool IsDown => _count > 0 ? _changes[(_first + _count - 1) % _changes.Length].Down : _down;

    /// <summary>Further fingers on a touch screen besides the pointer's own.</summary>
    public int ExtraFingers { get; set; }

    /// <summary>The pointer went down at a screen point.</summary>
    public void Press(Vector2 position) => Add(true, position);

    /// <summary>The pointer went up at a screen point.</summary>
    public void Release(Vector2 position) => Add(false, position);

    /// <summary>Where the pointer is now (it moved without a press or release).</summary>
    public void Move(Vector2 position) => _position = position;

    /// <summary>Wheel movement (or a two-finger scroll) since the last frame.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    void Add(bool down, Vector2 position)
    {
        _position = position;
        if (IsDown == down) return; // a second press without a release between carries nothing new
        if (_count == _changes.Length)
        {
            _first = (_first + 1) % _changes.Length;
            _count--;
        }
        _changes[(_first + _count) % _changes.Length] = new Change { Down = down, Position = position };
        _count++;
    }

    /// <summary>The pointer for the next frame: the oldest waiting press or release, if any, and the wheel since the last frame.</summary>
    public PointerState NextFrame()
    {
        var state = new PointerState { Down = _down, Position = _position, Scroll = _scroll, Fingers = (_down ? 1 : 0) + ExtraFingers };
        _scroll = Vector2.Zero;
        if (_count == 0) return state;
        var change = _changes[_first];
        _first = (_first + 1) % _changes.Length;
        _count--;
        _down = change.Down;
        state.Down = change.Down;
        state.Pressed = change.Down;
        state.Released = !change.Down;
        // a press or release is reported where it happened; later moves show on the next frame
        state.Position = change.Position;
        state.Fingers = (change.Down || state.Released ? 1 : 0) + ExtraFingers;
        return state;
    }

    /// <summary>Forgets every waiting change (the window lost the pointer); a held pointer is let go on the next frame.</summary>
    public void Clear()
    {
        _count = 0;
        _scroll = Vector2.Zero;
        if (_down) Add(false, _position);
    }
}

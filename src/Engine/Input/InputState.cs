using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Pointer, touch and keyboard input as the current frame sees it. A window host (or a test) reports the raw
/// state between frames; the frame's input phase turns it into this frame's touches, keys, wheel and text.
/// Touches: every finger reported down with <see cref="SetTouch"/> is one touch, identified by its finger id
/// (0 to <see cref="MaxFingers"/> - 1), listed in finger id order; its phase follows from the last frame
/// (<see cref="TouchPhase.Began"/>, <see cref="TouchPhase.Moved"/>, <see cref="TouchPhase.Stationary"/>, then
/// <see cref="TouchPhase.Ended"/> in the frame after it is reported up). The mouse is finger 0
/// (<see cref="SetPointer"/>), and also a hover pointer while its button is up. Positions are screen pixels with
/// the origin at the bottom left. Tests play touches frame by frame: report, <c>Step</c>, report, <c>Step</c>.
/// </summary>
public sealed class InputState
{
    /// <summary>How many fingers can be down at once.</summary>
    public const int MaxFingers = 10;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly StringBuilder _pendingText = new();
    private readonly Vector2[] _reported = new Vector2[MaxFingers];
    private readonly bool[] _reportedDown = new bool[MaxFingers];
    private readonly bool[] _wasDown = new bool[MaxFingers];
    private readonly Vector2[] _lastPosition = new Vector2[MaxFingers];
    private readonly Touch[] _touches = new Touch[MaxFingers];
    private readonly bool[] _keyReported = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private readonly int[] _keyRepeats = new int[KeyCount];
    private Vector2 _pendingScroll;
    private Vector2 _mouse;
    private bool _mouseReported;
    private int _touchCount;

    /// <summary>The number of fingers on the screen this frame (including those lifted this frame).</summary>
    public int TouchCount => _touchCount;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1), in finger id order.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, "no touch with this index this frame");
        return _touches[index];
    }

    /// <summary>The number of fingers down this frame (those lifted this frame not counted).</summary>
    public int FingersDown
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _touchCount; i++)
                if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
            return n;
        }
    }

    /// <summary>True when a mouse reports its position (the pointer then hovers while no button is down).</summary>
    public bool MousePresent { get; private set; }

    /// <summary>The mouse's position this frame, or finger 0's when there is no mouse; bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the mouse button (finger 0) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the mouse button (finger 0) went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the mouse button (finger 0) was released.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The scroll wheel's movement since the last frame, in lines (y up is positive).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>The text typed since the last frame; a backspace is "\b" and the enter key "\n".</summary>
    public string InputString { get; private set; } = string.Empty;

    /// <summary>True while <paramref name="key"/> is held this frame.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key];

    /// <summary>True in a frame in which <paramref name="key"/> went down or repeated.</summary>
    public bool GetKeyDown(Key key) => _keyPressed[(int)key];

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public bool GetKeyUp(Key key) => _keyReleased[(int)key];

    /// <summary>Reports where the mouse is and whether its button is down (finger 0); the next frame reads it.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _mouse = position;
        _mouseReported = true;
        SetTouch(0, position, down);
    }

    /// <summary>Reports finger <paramref name="fingerId"/>: where it is and whether it is down; the next frame reads it.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        if ((uint)fingerId >= MaxFingers) throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "finger ids run from 0 to " + (MaxFingers - 1));
        _reported[fingerId] = position;
        _reportedDown[fingerId] = down;
    }

    /// <summary>Reports whether <paramref name="key"/> is held; a press between two frames shows in the next one.</summary>
    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (held && !_keyReported[i]) _keyRepeats[i]++;
        _keyReported[i] = held;
    }

    /// <summary>Reports one more press of a held key (the keyboard's repeat); the next frame sees it as pressed.</summary>
    public void RepeatKey(Key key) => _keyRepeats[(int)key]++;

    /// <summary>Adds scroll wheel movement, in lines; the next frame reads the sum.</summary>
    public void AddScroll(Vector2 delta) => _pendingScroll += delta;

    /// <summary>Adds typed text; the next frame reads it.</summary>
    public void AddText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _pendingText.Append(text);
    }

    /// <summary>Adds one typed character; the next frame reads it.</summary>
    public void AddText(char c) => _pendingText.Append(c);

    internal void BeginFrame()
    {
        InputString = _pendingText.Length == 0 ? string.Empty : _pendingText.ToString();
        _pendingText.Clear();
        MouseScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        for (var i = 0; i < KeyCount; i++)
        {
            var held = _keyReported[i];
            _keyPressed[i] = _keyRepeats[i] > 0;
            _keyReleased[i] = _keyHeld[i] && !held;
            _keyHeld[i] = held;
            _keyRepeats[i] = 0;
        }

        _touchCount = 0;
        for (var id = 0; id < MaxFingers; id++)
        {
            var down = _reportedDown[id];
            var was = _wasDown[id];
            if (down || was)
            {
                var position = _reported[id];
                var delta = was ? position - _lastPosition[id] : Vector2.Zero;
                var phase = !was ? TouchPhase.Began
                    : !down ? TouchPhase.Ended
                    : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches[_touchCount++] = new Touch(id, position, delta, phase);
            }
            _wasDown[id] = down;
            _lastPosition[id] = _reported[id];
        }

        MousePresent = _mouseReported;
        PointerPosition = _mouseReported ? _mouse : _reported[0];
        PointerHeld = _reportedDown[0];
        PointerPressed = _touchCount > 0 && _touches[0] is { FingerId: 0, Phase: TouchPhase.Began };
        PointerReleased = _touchCount > 0 && _touches[0] is { FingerId: 0, Phase: TouchPhase.Ended };
    }
}

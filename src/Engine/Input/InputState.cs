using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Pointer and keyboard input as the current frame sees it. A window host (or a test) reports the raw state
/// between frames with <see cref="SetPointer"/> and <see cref="AddText(string)"/>; the frame's input phase turns it into
/// this frame's touches and text. The mouse is one finger (id 0). Positions have the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly StringBuilder _pendingText = new();
    private readonly Touch[] _touches = new Touch[1];
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _wasDown;
    private Vector2 _lastPosition;
    private int _touchCount;

    /// <summary>The number of fingers on the screen this frame (including one that was lifted this frame).</summary>
    public int TouchCount => _touchCount;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, "no touch with this index this frame");
        return _touches[index];
    }

    /// <summary>The pointer's position this frame, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer (mouse button or finger) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the pointer was released.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The text typed since the last frame; a backspace is "\b" and the enter key "\n".</summary>
    public string InputString { get; private set; } = string.Empty;

    /// <summary>Reports where the pointer is and whether it is down; the next frame reads it.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointer = position;
        _pointerDown = down;
    }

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

        PointerPosition = _pointer;
        PointerHeld = _pointerDown;
        PointerPressed = _pointerDown && !_wasDown;
        PointerReleased = !_pointerDown && _wasDown;

        if (_pointerDown || _wasDown)
        {
            var delta = _wasDown ? _pointer - _lastPosition : Vector2.Zero;
            var phase = PointerPressed ? TouchPhase.Began
                : PointerReleased ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[0] = new Touch(0, _pointer, delta, phase);
            _touchCount = 1;
        }
        else
        {
            _touchCount = 0;
        }
        _wasDown = _pointerDown;
        _lastPosition = _pointer;
    }
}

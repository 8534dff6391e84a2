using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the engine knows by name.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Up, Down, Left, Right,
    Return, Escape, Space, Backspace, Tab, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are screen pixels, origin lower-left, y up.</summary>
public struct Touch
{
    /// <summary>Which finger: the number the platform gave it, the same while it stays down.</summary>
    public int Finger;
    public Vector2 Position;

    /// <summary>How far the finger moved since the last frame.</summary>
    public Vector2 Delta;
    public TouchPhase Phase;
    public int TapCount;
}

/// <summary>
/// The state of the keyboard, the mouse and the touches for the current frame. A platform layer (the
/// desktop window) or a test feeds it before the frame; "down" and "up" edges last for one frame. With
/// <see cref="TouchesDriveMouse"/> the first touch also drives the mouse position and button 0.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private const int KeyCount = (int)KeyCode.RightAlt + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private Touch[] _touches = new Touch[4];
    private int _touchCount;
    private Vector2 _mousePosition;

    /// <summary>The first touch also acts as the mouse (position and primary button).</summary>
    public bool TouchesDriveMouse { get; set; } = true;

    /// <summary>Whether a mouse is attached (the desktop window sets it; tests set it when they move the mouse).</summary>
    public bool MousePresent { get; set; }

    public Vector2 MousePosition
    {
        get => TouchesDriveMouse && _touchCount > 0 ? _touches[0].Position : _mousePosition;
        set
        {
            _mousePosition = value;
            MousePresent = true;
        }
    }

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; set; } = "";

    public int TouchCount => _touchCount;

    /// <summary>The touch at <paramref name="index"/>, 0 to <see cref="TouchCount"/> - 1.</summary>
    public Touch TouchAt(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    /// <summary>Whether the key is held down now.</summary>
    public bool KeyHeld(KeyCode key) => _held[(int)key];

    /// <summary>Whether the key went down this frame.</summary>
    public bool KeyPressed(KeyCode key) => _down[(int)key];

    /// <summary>Whether the key came up this frame.</summary>
    public bool KeyReleased(KeyCode key) => _up[(int)key];

    /// <summary>Whether mouse button <paramref name="button"/> (0 primary, 1 secondary, 2 middle) is held down now.</summary>
    public bool MouseButtonHeld(int button) => SimulatedPrimary(button, TouchPhase.Stationary) ?? (button is >= 0 and < 3 && _mouseHeld[button]);

    /// <summary>Whether the mouse button went down this frame.</summary>
    public bool MouseButtonPressed(int button) => SimulatedPrimary(button, TouchPhase.Began) ?? (button is >= 0 and < 3 && _mouseDown[button]);

    /// <summary>Whether the mouse button came up this frame.</summary>
    public bool MouseButtonReleased(int button) => SimulatedPrimary(button, TouchPhase.Ended) ?? (button is >= 0 and < 3 && _mouseUp[button]);

    private bool? SimulatedPrimary(int button, TouchPhase which)
    {
        if (!TouchesDriveMouse || _touchCount == 0 || button != 0) return null;
        var phase = _touches[0].Phase;
        return which switch
        {
            TouchPhase.Began => phase == TouchPhase.Began,
            TouchPhase.Ended => phase is TouchPhase.Ended or TouchPhase.Canceled,
            _ => phase is not (TouchPhase.Ended or TouchPhase.Canceled),
        };
    }

    /// <summary>Reports a key as pressed or released (edges are derived).</summary>
    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (_held[i] == held) return;
        _held[i] = held;
        if (held) _down[i] = true;
        else _up[i] = true;
    }

    /// <summary>
    /// Reports a key from a backend that also tells the edges it saw since the last frame, so that a press
    /// and release inside one frame (a quick tap) still reaches the scripts as a down and an up.
    /// </summary>
    public void SetKey(KeyCode key, bool held, bool pressed, bool released)
    {
        var i = (int)key;
        if (pressed) _down[i] = true;
        if (released) _up[i] = true;
        SetKey(key, held);
    }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void TapKey(KeyCode key)
    {
        _down[(int)key] = true;
        _up[(int)key] = true;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (button is < 0 or >= 3 || _mouseHeld[button] == held) return;
        _mouseHeld[button] = held;
        if (held) _mouseDown[button] = true;
        else _mouseUp[button] = true;
        MousePresent = true;
    }

    /// <summary>
    /// Reports a mouse button with the edges the backend saw since the last frame: a press and release
    /// inside one frame (as some touchpads send a tap) arrives as a down and an up in the same frame, which
    /// the UI turns into a click.
    /// </summary>
    public void SetMouseButton(int button, bool held, bool pressed, bool released)
    {
        if (button is < 0 or >= 3) return;
        if (pressed) _mouseDown[button] = true;
        if (released) _mouseUp[button] = true;
        if (pressed || released) MousePresent = true;
        SetMouseButton(button, held);
    }

    /// <summary>Puts a finger down (phase Began this frame).</summary>
    public void BeginTouch(int finger, Vector2 position)
    {
        if (IndexOf(finger) >= 0) throw new InvalidOperationException($"Touch {finger} is already down");
        if (_touchCount == _touches.Length) Array.Resize(ref _touches, _touches.Length * 2);
        _touches[_touchCount++] = new Touch { Finger = finger, Position = position, Phase = TouchPhase.Began, TapCount = 1 };
    }

    /// <summary>Moves a finger that is down (phase Moved this frame).</summary>
    public void MoveTouch(int finger, Vector2 position)
    {
        var i = IndexOf(finger);
        if (i < 0) throw new InvalidOperationException($"Touch {finger} is not down");
        ref var t = ref _touches[i];
        t.Delta += position - t.Position;
        t.Position = position;
        if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
    }

    /// <summary>Lifts a finger (phase Ended this frame; gone the frame after).</summary>
    public void EndTouch(int finger, Vector2? position = null)
    {
        var i = IndexOf(finger);
        if (i < 0) throw new InvalidOperationException($"Touch {finger} is not down");
        ref var t = ref _touches[i];
        if (position is { } p)
        {
            t.Delta += p - t.Position;
            t.Position = p;
        }
        t.Phase = TouchPhase.Ended;
    }

    private int IndexOf(int finger)
    {
        for (var i = 0; i < _touchCount; i++)
            if (_touches[i].Finger == finger) return i;
        return -1;
    }

    /// <summary>End of frame: edges expire, ended touches go, the others become stationary.</summary>
    public void RunPhase(FramePhase phase)
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        ScrollDelta = Vector2.Zero;
        if (TypedText.Length > 0) TypedText = "";
        var n = 0;
        for (var i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.Phase = TouchPhase.Stationary;
            t.Delta = Vector2.Zero;
            _touches[n++] = t;
        }
        _touchCount = n;
    }
}

/// <summary>The current engine's input state.</summary>
public static class Input
{
    /// <summary>The input state of the running engine (created on first use).</summary>
    public static InputState State
    {
        get
        {
            var rt = EngineRuntime.Current;
            var s = rt.GetService<InputState>();
            if (s is null)
            {
                s = new InputState();
                rt.SetService(s);
                rt.AddSystem(FramePhase.EndOfFrame, s);
            }
            return s;
        }
    }

    public static Vector2 MousePosition => State.MousePosition;

    public static bool KeyPressed(KeyCode key) => State.KeyPressed(key);

    public static bool KeyHeld(KeyCode key) => State.KeyHeld(key);

    public static bool MouseButtonPressed(int button) => State.MouseButtonPressed(button);

    public static bool MouseButtonReleased(int button) => State.MouseButtonReleased(button);

    public static int TouchCount => State.TouchCount;
}

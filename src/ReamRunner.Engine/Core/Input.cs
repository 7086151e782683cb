using System.Numerics;

namespace ReamRunner.Engine;

/// <summary>The keys the game and its desktop habits use.</summary>
public enum KeyCode
{
    None, Escape, Space, Enter, Left, Right, Up, Down, A, D, W, S, P, R, F1, F3, F5, F11, F12, Z,
}

/// <summary>What an input device reports for one frame.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public float Wheel;
    public float GamepadX;
    public readonly bool[] Keys = new bool[Enum.GetValues<KeyCode>().Length];

    public void CopyFrom(InputFrame other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        Wheel = other.Wheel;
        GamepadX = other.GamepadX;
        Array.Copy(other.Keys, Keys, Keys.Length);
    }
}

/// <summary>A source of input: the window's mouse and keyboard, a script, a replay.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>Input set by code: tests, the autoplay bot and replays hold a finger and press keys.</summary>
public sealed class ScriptedInput : IInputSource
{
    public InputFrame State { get; } = new();

    public void Poll(InputFrame frame) => frame.CopyFrom(State);

    public void PointerDown(Vector2 at) { State.PointerPosition = at; State.PointerHeld = true; }
    public void PointerMove(Vector2 to) => State.PointerPosition = to;
    public void PointerUp() => State.PointerHeld = false;
    public void SetKey(KeyCode key, bool held) => State.Keys[(int)key] = held;
}

/// <summary>This frame's input and the previous one's, for pressed and released edges.</summary>
public sealed class InputState
{
    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();

    public InputFrame Current => _current;
    public InputFrame Previous => _previous;

    /// <summary>Only the first touch is delivered when off (a mouse has one anyway).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Writes down each frame's input once every source has delivered it; none by default.</summary>
    public Replay.InputRecorder? Recorder { get; set; }

    internal void Poll(IInputSource source, double delta)
    {
        _previous.CopyFrom(_current);
        source.Poll(_current);
        Recorder?.Write(_current, delta);
    }
}

public static class Input
{
    private static InputState S => World.Current.Input;

    public static Vector2 MousePosition => S.Current.PointerPosition;
    public static Vector2 MouseDelta => S.Current.PointerPosition - S.Previous.PointerPosition;
    public static float MouseWheel => S.Current.Wheel;
    public static float GamepadX => S.Current.GamepadX;

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }

    /// <summary>Left button (0) is the one finger; other buttons are not used.</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.Current.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.Current.PointerHeld && !S.Previous.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && !S.Current.PointerHeld && S.Previous.PointerHeld;

    public static int TouchCount => S.Current.PointerHeld ? 1 : 0;

    public static bool GetKey(KeyCode key) => S.Current.Keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => S.Current.Keys[(int)key] && !S.Previous.Keys[(int)key];
    public static bool GetKeyUp(KeyCode key) => !S.Current.Keys[(int)key] && S.Previous.Keys[(int)key];
}

using Raylib_cs;

namespace ReamRunner.Desktop.Platform;

/// <summary>Mouse (left button = the finger), keyboard and the first gamepad's left stick.</summary>
internal sealed class RaylibInput : IInputSource
{
    private const int Gamepad = 0;

    // Sticks rest a little off centre; below this the stick counts as released.
    private const float StickDeadZone = 0.15f;

    private static readonly KeyboardKey[] s_keys = BuildKeyMap();
    private static readonly InputFrame s_nothingHeld = new();

    private readonly RaylibPlatform? _window;

    /// <param name="window">Until it is in use, nothing is read: the game may boot while the window opens.</param>
    public RaylibInput(RaylibPlatform? window = null) => _window = window;

    public void Poll(InputFrame frame)
    {
        if (_window is { InUse: false })
        {
            frame.CopyFrom(s_nothingHeld);
            return;
        }
        frame.PointerPosition = Raylib.GetMousePosition();
        frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.Wheel = Raylib.GetMouseWheelMove();
        float stick = Raylib.IsGamepadAvailable(Gamepad) ? Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;
        frame.GamepadX = MathF.Abs(stick) < StickDeadZone ? 0f : stick;
        var keys = frame.Keys;
        for (int i = 0; i < s_keys.Length; i++)
            keys[i] = s_keys[i] != KeyboardKey.Null && Raylib.IsKeyDown(s_keys[i]);
    }

    /// <summary>The raylib key of every engine key, indexed by the engine key.</summary>
    internal static KeyboardKey[] BuildKeyMap()
    {
        var codes = Enum.GetValues<KeyCode>();
        var map = new KeyboardKey[codes.Length];
        foreach (var code in codes) map[(int)code] = ToRaylib(code);
        return map;
    }

    internal static KeyboardKey ToRaylib(KeyCode code) => code switch
    {
        KeyCode.None => KeyboardKey.Null,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Enter => KeyboardKey.Enter,
        KeyCode.Left => KeyboardKey.Left,
        KeyCode.Right => KeyboardKey.Right,
        KeyCode.Up => KeyboardKey.Up,
        KeyCode.Down => KeyboardKey.Down,
        KeyCode.A => KeyboardKey.A,
        KeyCode.D => KeyboardKey.D,
        KeyCode.W => KeyboardKey.W,
        KeyCode.S => KeyboardKey.S,
        KeyCode.P => KeyboardKey.P,
        KeyCode.R => KeyboardKey.R,
        KeyCode.F1 => KeyboardKey.F1,
        KeyCode.F3 => KeyboardKey.F3,
        KeyCode.F5 => KeyboardKey.F5,
        KeyCode.F11 => KeyboardKey.F11,
        KeyCode.F12 => KeyboardKey.F12,
        KeyCode.Z => KeyboardKey.Z,
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, "No raylib key for this engine key."),
    };
}

namespace ReamRunner.Gameplay.Input;

/// <summary>
/// The arrow keys, A and D and a gamepad stick steer as a finger held on the input image and
/// moving sideways at a steady rate, so they take the same path as a real drag. A real press
/// always wins: the simulated finger lifts for one frame and the real one takes over.
/// </summary>
public sealed class SteeringKeysInput : IInputSource
{
    /// <summary>Window pixels per second of real time at full deflection.</summary>
    public const float PixelsPerSecond = 480f;

    private readonly IInputSource _inner;
    private bool _simulating;
    private Vector2 _finger;

    public SteeringKeysInput(IInputSource inner) => _inner = inner;

    public bool Simulating => _simulating;

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        float axis = Axis(frame);

        if (frame.PointerHeld)
        {
            // The real finger came down: lift the simulated one first, so the real press is a fresh touch.
            if (_simulating)
            {
                _simulating = false;
                frame.PointerHeld = false;
                frame.PointerPosition = _finger;
            }
            return;
        }

        if (axis == 0f)
        {
            if (!_simulating) return;
            _simulating = false;
            frame.PointerPosition = _finger; // lifts where it was
            return;
        }

        if (!_simulating)
        {
            if (!InputImagePoint.TryFind(out _finger)) return;
            _simulating = true;
        }
        else
        {
            _finger.X += axis * PixelsPerSecond * Time.UnscaledDeltaTime;
        }
        frame.PointerPosition = _finger;
        frame.PointerHeld = true;
    }

    private static float Axis(InputFrame frame)
    {
        var keys = frame.Keys;
        float axis = frame.GamepadX;
        if (keys[(int)KeyCode.Right] || keys[(int)KeyCode.D]) axis += 1f;
        if (keys[(int)KeyCode.Left] || keys[(int)KeyCode.A]) axis -= 1f;
        return Math.Clamp(axis, -1f, 1f);
    }
}

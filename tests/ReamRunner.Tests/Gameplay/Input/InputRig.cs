/*
 * Builds a headless world with one full-screen image and an MInput on it, and turns what its
 * contract publishes into plain lists that tests compare. The constructor subscribes before any
 * press is made, so Log holds events in the order they fired. Tests drive the pointer through
 * PressAt, MoveTo and Release, which forward to the GameTestWorld, and read live state through
 * Input. Disposing the rig disposes that world.
 */
using System.Globalization;
using ReamRunner.Gameplay.Input;

namespace ReamRunner.Tests.Gameplay.Input;

/// <summary>
/// A 540×960 headless screen with a full-screen input image, the input manager on it, and a log
/// of every command the contract executes. Joystick distances scale by 540·960/1920·1080 = 0.25.
/// </summary>
public sealed class InputRig : IDisposable
{
    public const float AreaScale = 0.25f;

    public InputRig(Action<MInput>? configure = null)
    {
        T = new GameTestWorld();
        Canvas = T.Canvas();
        Image = UiTestExtensions.FullScreenImage(Canvas.Transform, "InputImage");
        // The image is assigned before configure runs, so a test's own settings have the last
        // word.
        Manager = new GameObject("MInput").AddComponent<MInput>(m =>
        {
            m._inputImage = Image;
            configure?.Invoke(m);
        });
        var c = Input;
        void On(Observable<Unit> command, string name) => command.Subscribe(_ => Log.Add(name));
        On(c.OnHoldStarted, "hold");
        On(c.OnTap, "tap");
        On(c.OnLeftTap, "left-tap");
        On(c.OnRightTap, "right-tap");
        On(c.OnSwipeUp, "swipe-up");
        On(c.OnSwipeDown, "swipe-down");
        On(c.OnSwipeLeft, "swipe-left");
        On(c.OnSwipeRight, "swipe-right");
        c.OnTapWithPosition.Subscribe(p => Log.Add($"tap@{p.X.ToString(CultureInfo.InvariantCulture)}"));
        // Hold times stay out of Log, as numbers that can be compared with a tolerance.
        c.OnHoldReleased.Subscribe(s => Released.Add(s));
        c.OnDragBegin.Subscribe(p => Log.Add($"drag-begin@{p.X.ToString(CultureInfo.InvariantCulture)}"));
        c.OnDragEnd.Subscribe(p => Log.Add($"drag-end@{p.X.ToString(CultureInfo.InvariantCulture)}"));
    }

    public GameTestWorld T { get; }
    public Canvas Canvas { get; }
    public Image Image { get; }
    public MInput Manager { get; }
    public CInput Input => Manager.Contract;
    public List<string> Log { get; } = new();
    public List<float> Released { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so a count taken after a move includes that move's
    /// swipes.
    /// </summary>
    public IEnumerable<string> Swipes => Log.Where(e => e.StartsWith("swipe", StringComparison.Ordinal));

    public void PressAt(float x, float y) => T.PressAt(x, y);
    public void MoveTo(float x, float y) => T.MoveTo(x, y);
    public void Release() => T.Release();

    public void Dispose() => T.Dispose();
}

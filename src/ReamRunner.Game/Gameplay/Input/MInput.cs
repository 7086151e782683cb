using ReamRunner.Engine.UI;
using ReamRunner.Framework;

namespace ReamRunner.Gameplay.Input;

/// <summary>
/// Turns the pointer events of one full-screen image into <see cref="CInput"/>: taps, holds,
/// swipes, pointer movement, a static and a dynamic joystick and plain drag events. Touches that
/// land on an element above the image never reach it, so buttons need no filter here.
/// Positions are window pixels, y down, like the pointer; swipes count "up" towards the top of the screen.
/// </summary>
public sealed class MInput : Component
{
    // Joystick distances are authored for this screen and scaled by screen area.
    private const float ReferenceScreenArea = 1920f * 1080f;

    // Pointer movement drops to zero this long after the last drag event.
    private const int InputBufferTime = 10;

    // Input settings
    internal Image? _inputImage;

    // Dynamic joystick input settings (pixels at 1920x1080)
    internal float _dJoystickMinInputDistanceFromAnchor = 40f;
    internal float _dJoystickMaxInputDistanceFromAnchor = 200f;
    internal float _anchorPointMaxDistance = 100f;
    internal bool _useSmoothAnchorMovement;
    internal float _anchorPointVelocity = 3f;

    // Static joystick input settings (pixels at 1920x1080)
    internal float _sJoystickMinInputDistanceFromAnchor = 40f;
    internal float _sJoystickMaxInputDistanceFromAnchor = 200f;
    internal bool _usePresetAnchorPosition;
    internal RectTransform? _presetAnchor;

    // Swipe settings (fractions of the screen; the reset distance in unscaled pixels)
    internal float _horizontalSwipeSensitivity;
    internal float _verticalSwipeSensitivity;
    internal float _secondHorizontalSwipeSensitivity;
    internal float _secondVerticalSwipeSensitivity;
    internal float _swipeResetDistance = 200f;
    internal float _pointerPositionTimeAgoTime = 0.5f;

    private CInput? _contract;

    // The contract on this component's scene object, the same one on every enable.
    private CInput OwnContract => _contract ??= this.Get<CInput>();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly CompositeDisposable _absenceOfPointerMovementDisposable = new();
    // The drag positions on their way to _pointerPositionTimeAgo, and the frames of a held finger on
    // their way to the swipe-reset checks: kept lines instead of delayed subscriptions per press.
    private DelayLine<Vector2>? _positionsAgo;
    private DelayLine<Unit>? _swipeChecks;
    private bool _pointerHeld;
    private readonly ReactiveProperty<Vector2> _currentPointerPosition = new();
    private readonly ReactiveProperty<Vector2> _pointerPositionTimeAgo = new();
    private IDisposable? _registration;
    private ITimer? _movementResetTimer;
    private readonly IDisposable _movementResetDisarm;

    private int _horizontalSwipesCount, _verticalSwipesCount;
    private float _swipeStartPositionX;
    // Measured upwards from the bottom of the screen, so "up" keeps its meaning.
    private float _swipeStartPositionY;
    private SwipeDirection _swipeHorizontalDirection, _swipeVerticalDirection;

    // Per-binding state of the handlers.
    private float _holdStartTime;
    private float _prevX, _prevY;
    private Vector2 _staticDragStartPosition, _staticCurrentPointerPos;
    private Vector2 _dynamicDragStartPosition, _dynamicCurrentPointerPos;
    private Vector2 _pointerPrevPos;

    // The scaled joystick distances in use; the authored ones stay as set, so enabling again does not scale twice.
    private float _sMin, _sMax, _dMin, _dMax, _dAnchorMax, _dAnchorVelocity;

    public MInput() => _movementResetDisarm = new TimerDisarm(this);

    public CInput Contract => OwnContract;

    protected override void OnEnable()
    {
        if (_inputImage is null)
        {
            Debug.LogWarning("[MInput]: no input image is set; no input will arrive");
        }
        else
        {
            var events = PointerEventsTrigger.On(_inputImage);
            BindSwipeInput(events);
            BindHoldInput(events);
            BindTapInput(events);
            BindJoystickInput(events);
            BindPointerMovementInput(events);
            BindDragDirectionalInput(events);
            BindOnDragEvents(events);
        }
        // The registration outlives a disable: consumers keep the contract and its last values.
        if (!ReferenceEquals(Modules.All.Resolve<CInput>(), OwnContract)) _registration = Modules.All.Register(OwnContract);
    }

    protected override void OnDisable()
    {
        _lifetimeDisposables.Clear();
        _positionsAgo?.Clear();
        StopSwipeChecks();
        _absenceOfPointerMovementDisposable.Clear();
    }

    protected override void OnDestroy()
    {
        _movementResetTimer?.Dispose();
        _registration?.Dispose();
        _registration = null;
    }

    private static float UpY(float y) => Screen.Height - y;

    private static float ScreenAreaFactor() => Screen.Width * (float)Screen.Height / ReferenceScreenArea;

    // A maximum that scales to nothing would divide by zero in the joystick output.
    private static float ScaledMaximum(float value, float factor)
    {
        float scaled = value * factor;
        return scaled == 0f ? 1f : scaled;
    }

    // ---- swipes ----------------------------------------------------------------------------------

    private void BindSwipeInput(PointerEventsTrigger events)
    {
        _prevX = _prevY = 0f;
        StopSwipeChecks();

        var clock = ObservableSystem.DefaultTimeProvider;
        var window = TimeSpan.FromSeconds(_pointerPositionTimeAgoTime);
        if (_positionsAgo?.Clock != clock)
        {
            _positionsAgo = new DelayLine<Vector2>(clock, window, p => _pointerPositionTimeAgo.Value = p);
            _swipeChecks = new DelayLine<Unit>(clock, window, _ => CheckSwipeReset());
        }
        _positionsAgo.Restart(window);

        events.OnDragAsObservable().Subscribe(TrackSwipeDirection).AddTo(_lifetimeDisposables);
        events.OnDragAsObservable().Subscribe(_positionsAgo, static (e, line) => line.Push(e.position)).AddTo(_lifetimeDisposables);
        events.OnDragAsObservable().Subscribe(CheckSwipeThresholds).AddTo(_lifetimeDisposables);
        events.OnPointerDownAsObservable().Subscribe(StartSwipe).AddTo(_lifetimeDisposables);
        events.OnPointerUpAsObservable().Subscribe(EndSwipe).AddTo(_lifetimeDisposables);
        // Each frame a finger is down, one check joins the line.
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.QueueSwipeChecks()).AddTo(_lifetimeDisposables);
    }

    private void QueueSwipeChecks()
    {
        if (!_pointerHeld) return;
        _swipeChecks!.Push(Unit.Default);
    }

    private void StopSwipeChecks()
    {
        _pointerHeld = false;
        _swipeChecks?.Clear();
    }

    // Half a second after each frame of a held finger: a pointer that has not moved far since, on
    // an axis, resets the swipe on that axis.
    private void CheckSwipeReset()
    {
        if (MathF.Abs(_currentPointerPosition.Value.X - _pointerPositionTimeAgo.Value.X) < _swipeResetDistance) ResetHorizontalSwipe();
        if (MathF.Abs(_currentPointerPosition.Value.Y - _pointerPositionTimeAgo.Value.Y) < _swipeResetDistance) ResetVerticalSwipe();
    }

    private void StartSwipe(PointerEventData e)
    {
        var p = e.position;
        _currentPointerPosition.Value = p;
        _pointerPositionTimeAgo.Value = p;
        _horizontalSwipesCount = 0;
        _verticalSwipesCount = 0;
        _swipeStartPositionX = p.X;
        _swipeStartPositionY = UpY(p.Y);

        var window = TimeSpan.FromSeconds(_pointerPositionTimeAgoTime);
        _swipeChecks!.Restart(window);
        _pointerHeld = true;
    }

    // Runs before the threshold check of the same event: a reversal is measured from the turning point.
    private void TrackSwipeDirection(PointerEventData e)
    {
        var p = e.position;
        var d = e.delta;
        if ((_prevX < p.X && _swipeHorizontalDirection != SwipeDirection.Right)
            || (_prevX > p.X && _swipeHorizontalDirection != SwipeDirection.Left))
            ResetHorizontalSwipe();
        _swipeHorizontalDirection = d.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        _prevX = p.X;

        float y = UpY(p.Y);
        if ((_prevY < y && _swipeVerticalDirection != SwipeDirection.Up)
            || (_prevY > y && _swipeVerticalDirection != SwipeDirection.Down))
            ResetVerticalSwipe();
        _swipeVerticalDirection = -d.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        _prevY = y;
    }

    private void CheckSwipeThresholds(PointerEventData e)
    {
        var p = e.position;
        _currentPointerPosition.Value = p;

        float width = Screen.Width;
        float s = _horizontalSwipesCount == 0 ? _horizontalSwipeSensitivity : _secondHorizontalSwipeSensitivity;
        if (MathF.Abs(p.X - _swipeStartPositionX) >= (1f - s) * width)
        {
            if (_swipeStartPositionX < p.X) OwnContract.OnSwipeRight.Execute(Unit.Default);
            else OwnContract.OnSwipeLeft.Execute(Unit.Default);
            _horizontalSwipesCount++;
            _swipeStartPositionX = p.X;
        }

        // Both vertical thresholds are fractions of the width; without a second sensitivity the height.
        float vertical = _verticalSwipesCount == 0 ? (1f - _verticalSwipeSensitivity) * width
            : _secondVerticalSwipeSensitivity != 0f ? (1f - _secondVerticalSwipeSensitivity) * width
            : Screen.Height;
        float y = UpY(p.Y);
        if (MathF.Abs(y - _swipeStartPositionY) >= vertical)
        {
            if (_swipeStartPositionY < y) OwnContract.OnSwipeUp.Execute(Unit.Default);
            else OwnContract.OnSwipeDown.Execute(Unit.Default);
            _verticalSwipesCount++;
            _swipeStartPositionY = y;
        }
    }

    private void EndSwipe(PointerEventData e)
    {
        _currentPointerPosition.Value = e.position;
        StopSwipeChecks();
    }

    private void ResetHorizontalSwipe()
    {
        _horizontalSwipesCount = 0;
        _swipeHorizontalDirection = SwipeDirection.None;
        _swipeStartPositionX = _currentPointerPosition.Value.X;
    }

    private void ResetVerticalSwipe()
    {
        _verticalSwipesCount = 0;
        _swipeVerticalDirection = SwipeDirection.None;
        _swipeStartPositionY = UpY(_currentPointerPosition.Value.Y);
    }

    // ---- hold and tap ------------------------------------------------------------------------------

    private void BindHoldInput(PointerEventsTrigger events)
    {
        events.OnPointerDownAsObservable().Subscribe(_ =>
        {
            OwnContract.OnHoldStarted.Execute(Unit.Default);
            OwnContract.IsPressed.Value = true;
            _holdStartTime = Time.GameTime;
        }).AddTo(_lifetimeDisposables);
        events.OnPointerUpAsObservable().Subscribe(_ =>
        {
            OwnContract.OnHoldReleased.Execute(Time.GameTime - _holdStartTime);
            OwnContract.IsPressed.Value = false;
        }).AddTo(_lifetimeDisposables);
    }

    private void BindTapInput(PointerEventsTrigger events)
    {
        events.OnPointerDownAsObservable().Subscribe(e =>
        {
            var p = e.position;
            OwnContract.OnTap.Execute(Unit.Default);
            OwnContract.OnTapWithPosition.Execute(p);
            int half = Screen.Width / 2;
            if (p.X > half) OwnContract.OnRightTap.Execute(Unit.Default);
            else OwnContract.OnLeftTap.Execute(Unit.Default);
        }).AddTo(_lifetimeDisposables);
    }

    // ---- joysticks ---------------------------------------------------------------------------------

    /// <summary>Zero inside the dead zone, then growing to length 1 at the maximum distance.</summary>
    internal static Vector2 JoystickOutput(Vector2 anchor, Vector2 pointer, float min, float max)
    {
        var offset = pointer - anchor;
        float distance = offset.Length();
        if (distance < min || distance == 0f) return Vector2.Zero;
        // Only a maximum equal to the dead zone would divide by zero: full output past it. A maximum
        // inside the dead zone makes the ramp negative, which the clamp turns into no output.
        float range = max - min;
        float strength = range != 0f ? Math.Clamp((distance - min) / range, 0f, 1f) : 1f;
        return offset / distance * strength;
    }

    private void BindJoystickInput(PointerEventsTrigger events)
    {
        float factor = ScreenAreaFactor();
        _sMin = _sJoystickMinInputDistanceFromAnchor * factor;
        _sMax = ScaledMaximum(_sJoystickMaxInputDistanceFromAnchor, factor);
        _staticDragStartPosition = Vector2.Zero;
        _staticCurrentPointerPos = Vector2.Zero;
        OwnContract.StaticJoystickInputActive.Value = false;

        if (_usePresetAnchorPosition && _presetAnchor is null)
            Debug.LogWarning("[MInput]: the static joystick has no preset anchor; it anchors at the touch instead");

        if (_usePresetAnchorPosition && _presetAnchor is { } preset)
        {
            _staticDragStartPosition = preset.ScreenPosition;
            OwnContract.StaticJoystickInputStartPoint.Value = _staticDragStartPosition;
            events.OnPointerDownAsObservable().Subscribe(e =>
            {
                _staticCurrentPointerPos = e.position;
                OwnContract.CurrentStaticJoystickInput.Value = JoystickOutput(_staticDragStartPosition, _staticCurrentPointerPos, _sMin, _sMax);
                OwnContract.StaticJoystickInputActive.Value = true;
            }).AddTo(_lifetimeDisposables);
            events.OnPointerUpAsObservable().Subscribe(_ => OwnContract.StaticJoystickInputActive.Value = false).AddTo(_lifetimeDisposables);
        }
        else
        {
            events.OnPointerDownAsObservable().Subscribe(e =>
            {
                _staticDragStartPosition = e.position;
                OwnContract.StaticJoystickInputStartPoint.Value = _staticDragStartPosition;
            }).AddTo(_lifetimeDisposables);
            events.OnBeginDragAsObservable().Subscribe(_ => OwnContract.StaticJoystickInputActive.Value = true).AddTo(_lifetimeDisposables);
            events.OnEndDragAsObservable().Subscribe(_ => OwnContract.StaticJoystickInputActive.Value = false).AddTo(_lifetimeDisposables);
        }

        // Releasing keeps the last output; consumers look at the active flag.
        events.OnDragAsObservable().Subscribe(e =>
        {
            _staticCurrentPointerPos = e.position;
            OwnContract.CurrentStaticJoystickInput.Value = JoystickOutput(_staticDragStartPosition, _staticCurrentPointerPos, _sMin, _sMax);
        }).AddTo(_lifetimeDisposables);
    }

    private void BindDragDirectionalInput(PointerEventsTrigger events)
    {
        float factor = ScreenAreaFactor();
        _dAnchorVelocity = _anchorPointVelocity * factor;
        _dMin = _dJoystickMinInputDistanceFromAnchor * factor;
        _dMax = ScaledMaximum(_dJoystickMaxInputDistanceFromAnchor, factor);
        _dAnchorMax = _anchorPointMaxDistance * factor;
        _dynamicDragStartPosition = Vector2.Zero;
        _dynamicCurrentPointerPos = Vector2.Zero;
        OwnContract.DynamicJoystickInputActive.Value = false;

        events.OnPointerDownAsObservable().Subscribe(e =>
        {
            _dynamicDragStartPosition = e.position;
            OwnContract.DynamicJoystickInputStartPoint.Value = e.position;
        }).AddTo(_lifetimeDisposables);

        events.OnDragAsObservable().Subscribe(e =>
        {
            var p = e.position;
            _dynamicCurrentPointerPos = p;
            var fromPointer = _dynamicDragStartPosition - p;
            // The anchor jumps to half the maximum distance, on the side where it was.
            if (!_useSmoothAnchorMovement && fromPointer.Length() > _dAnchorMax)
                _dynamicDragStartPosition = p + Vector2.Normalize(fromPointer) * (_dAnchorMax / 2f);
            OwnContract.DynamicJoystickInputStartPoint.Value = _dynamicDragStartPosition;
            OwnContract.CurrentDynamicJoystickInput.Value = Vector2.Distance(p, _dynamicDragStartPosition) < _dMin
                ? Vector2.Zero
                : JoystickOutput(_dynamicDragStartPosition, p, _dMin, _dMax);
        }).AddTo(_lifetimeDisposables);

        if (_useSmoothAnchorMovement)
            Observable.EveryUpdate().Subscribe(_ => FollowPointerWithAnchor()).AddTo(_lifetimeDisposables);

        events.OnEndDragAsObservable().Subscribe(_ =>
        {
            OwnContract.CurrentDynamicJoystickInput.Value = Vector2.Zero;
            OwnContract.DynamicJoystickInputActive.Value = false;
        }).AddTo(_lifetimeDisposables);
        events.OnBeginDragAsObservable().Subscribe(_ => OwnContract.DynamicJoystickInputActive.Value = true).AddTo(_lifetimeDisposables);
    }

    private void FollowPointerWithAnchor()
    {
        if (!OwnContract.DynamicJoystickInputActive.Value) return;
        var toPointer = _dynamicCurrentPointerPos - _dynamicDragStartPosition;
        if (toPointer.Length() <= _dAnchorMax) return;
        _dynamicDragStartPosition += Vector2.Normalize(toPointer) * _dAnchorVelocity;
        OwnContract.DynamicJoystickInputStartPoint.Value = _dynamicDragStartPosition;
    }

    // ---- pointer movement and drags ----------------------------------------------------------------

    private void BindPointerMovementInput(PointerEventsTrigger events)
    {
        events.OnPointerDownAsObservable().Subscribe(e => _pointerPrevPos = e.position).AddTo(_lifetimeDisposables);
        events.OnDragAsObservable().Subscribe(e =>
        {
            OwnContract.CurrentPointerMovement.Value = e.position - _pointerPrevPos;
            _pointerPrevPos = e.position;
            RestartMovementReset();
        }).AddTo(_lifetimeDisposables);
        events.OnPointerUpAsObservable().Subscribe(_ => OwnContract.CurrentPointerMovement.Value = Vector2.Zero).AddTo(_lifetimeDisposables);
    }

    // One one-shot timer, re-armed by every drag event: a fresh timer per event would allocate every frame of a drag.
    private void RestartMovementReset()
    {
        _absenceOfPointerMovementDisposable.Clear();
        _movementResetTimer ??= ObservableSystem.DefaultTimeProvider.CreateTimer(
            static state => ((MInput)state!).OwnContract.CurrentPointerMovement.Value = Vector2.Zero,
            this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _movementResetTimer.Change(TimeSpan.FromMilliseconds(InputBufferTime), Timeout.InfiniteTimeSpan);
        _absenceOfPointerMovementDisposable.Add(_movementResetDisarm);
    }

    /// <summary>Disarms the movement reset whenever its disposable is cleared, as often as that happens.</summary>
    private sealed class TimerDisarm(MInput owner) : IDisposable
    {
        public void Dispose() => owner._movementResetTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void BindOnDragEvents(PointerEventsTrigger events)
    {
        events.OnBeginDragAsObservable().Subscribe(e => OwnContract.OnDragBegin.Execute(e.position)).AddTo(_lifetimeDisposables);
        events.OnDragAsObservable().Subscribe(e => OwnContract.OnDrag.Execute(e.position)).AddTo(_lifetimeDisposables);
        events.OnEndDragAsObservable().Subscribe(e => OwnContract.OnDragEnd.Execute(e.position)).AddTo(_lifetimeDisposables);
    }
}

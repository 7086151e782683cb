/*
 * Carries what MInput reads from the pointer to its consumers: commands fire at the moment of a
 * gesture, while reactive properties hold their last value. The contract stays registered while
 * MInput is disabled, so a value can outlast the touch that set it.
 */
using ReamRunner.Framework;

namespace ReamRunner.Gameplay.Input;

/// <summary>Pointer gestures on the full-screen input image, as events and current values.</summary>
public sealed class CInput : Contract<CInput>
{
    /// <summary>
    /// Fires on pointer down, not on release, so a hold or a swipe also begins with a tap.
    /// </summary>
    public ReactiveCommand OnTap { get; } = new();
    public ReactiveCommand OnLeftTap { get; } = new();
    public ReactiveCommand OnRightTap { get; } = new();
    public ReactiveCommand<Vector2> OnTapWithPosition { get; } = new();
    public ReactiveCommand OnSwipeUp { get; } = new();
    public ReactiveCommand OnSwipeDown { get; } = new();
    public ReactiveCommand OnSwipeLeft { get; } = new();
    public ReactiveCommand OnSwipeRight { get; } = new();
    public ReactiveCommand OnHoldStarted { get; } = new();

    /// <summary>Pointer up, with the seconds it was held.</summary>
    public ReactiveCommand<float> OnHoldReleased { get; } = new();

    public ReactiveProperty<bool> IsPressed { get; } = new();
    public ReactiveProperty<Vector2> CurrentPointerMovement { get; } = new();
    public ReactiveProperty<bool> StaticJoystickInputActive { get; } = new();
    public ReactiveProperty<Vector2> StaticJoystickInputStartPoint { get; } = new();
    /// <summary>
    /// Keeps its last output after release, so read it together with StaticJoystickInputActive; the
    /// dynamic joystick's output goes back to zero when the drag ends.
    /// </summary>
    public ReactiveProperty<Vector2> CurrentStaticJoystickInput { get; } = new();
    public ReactiveProperty<bool> DynamicJoystickInputActive { get; } = new();
    public ReactiveProperty<Vector2> DynamicJoystickInputStartPoint { get; } = new();
    public ReactiveProperty<Vector2> CurrentDynamicJoystickInput { get; } = new();
    public ReactiveCommand<Vector2> OnDragBegin { get; } = new();
    public ReactiveCommand<Vector2> OnDrag { get; } = new();
    public ReactiveCommand<Vector2> OnDragEnd { get; } = new();
}

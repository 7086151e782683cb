/*
 * Takes controllers off _guiStack and settles what stays open. The bulk closes go through Close,
 * which unlinks the entry at once, then despawns the controller and runs AfterClose, either
 * directly or from the controller's OnClose callback. AfterClose brings back what the closed
 * dialog had hidden, moves or removes the blocker held in _modal, and raises the stack events. The
 * two fade methods stand apart from the stack and share _fadeTweener.
 */
using ReamRunner.Engine.Tweening;
using ReamRunner.Engine.UI;

namespace ReamRunner.Toolkit;

public sealed partial class GuiManager
{
    public const string CloseMessage = "Close GUI: {0}";
    public const string NotStackedMessage = "Cannot close screen {0}. It's not in the GUI stack";
    public const string NoFadeGroupMessage = "No fade canvas group attached";

    // ---- closing ---------------------------------------------------------------------------------

    public void Close(GuiControllerBase controller, bool animate)
    {
        ArgumentNullException.ThrowIfNull(controller);
        string name = controller.GetType().Name;
        Debug.Log(string.Format(CloseMessage, name));
        var node = NodeOf(controller);
        if (node is null)
        {
            Debug.LogWarning(string.Format(NotStackedMessage, name));
            return;
        }
        bool wasDialog = node.Value.DisplayMode.IsDialog();
        // The entry leaves the stack before the animation ends, so queries no longer find the
        // controller, and a second Close for it meanwhile stops at the warning above.
        _guiStack.Remove(node);
        if (animate)
        {
            // OnClose is set before AnimateClose starts, so a callback raised within that call
            // already finds the despawn step.
            controller.OnClose = () =>
            {
                // Once only: a controller back from the pool must not despawn itself again.
                controller.OnClose = GuiControllerBase.Nothing;
                Despawn(controller);
                AfterClose(controller, wasDialog);
            };
            controller.AnimateClose();
        }
        else
        {
            Despawn(controller);
            AfterClose(controller, wasDialog);
        }
    }

    public void CloseAll()
    {
        // With _modal null, UpdateModal returns at once, so no close that follows moves the
        // blocker again.
        DespawnModal();
        // Close removes nodes from _guiStack, and a LinkedList throws when it changes under its
        // enumerator, so the walk is over a copy.
        foreach (var entry in Entries()) Close(entry.Controller, true);
        _guiStack.Clear();
    }

    public void CloseAll(Func<GuiControllerBase, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        DespawnModal();
        foreach (var entry in Entries())
            if (predicate(entry.Controller)) Close(entry.Controller, true);
    }

    public void CloseAllExcept(params Type[] types)
    {
        types ??= [];
        // Modal is not a controller and has no stack entry; listing its type only keeps the
        // blocker in place.
        if (Array.IndexOf(types, typeof(Modal)) < 0) DespawnModal();
        // The match is on the exact runtime type: a controller derived from a listed type is
        // closed too.
        foreach (var entry in Entries())
            if (Array.IndexOf(types, entry.Controller.GetType()) < 0) Close(entry.Controller, true);
        TopChanged?.Invoke(GetStackLast());
    }

    public void ImmediatelyCloseAllExcept(params Type[] types)
    {
        // CloseAllExcept still asks for animated closes, so animations are switched off beforehand
        // and the closing keeps its usual path through AnimateClose and OnClose.
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController c) c.DisableAnimation();
        CloseAllExcept(types);
    }

    public void CloseAllDialogs()
    {
        foreach (var entry in Entries())
            if (entry.DisplayMode.IsDialog()) Close(entry.Controller, true);
    }

    private void Despawn(GuiControllerBase controller)
    {
        // Dispose comes before the object goes back to the factory. A controller already destroyed
        // has no object to hand back, hence the early return.
        controller.Dispose();
        if (controller.IsDestroyed) return;
        if (controller._dontDestroyWhenClose) _factory.Keep(controller.GetType(), controller.GameObject);
        else _factory.Despawn(controller.GameObject);
    }

    private void AfterClose(GuiControllerBase closed, bool wasDialog)
    {
        // Undoes the hiding done in InitController, for the newest dialog only. If C hid A and B,
        // closing C shows B, and A stays hidden until B closes.
        if (wasDialog && TopEntry(static e => e.DisplayMode.IsDialog()) is { Controller: { IsHidden: true } dialog })
        {
            dialog.Hide(false);
            dialog.AnimateOpen();
        }
        // Raised after each close, even when a lower controller went and the top is the same; the
        // blocker has not been updated yet.
        TopChanged?.Invoke(GetStackLast());
        if (wasDialog)
        {
            if (!ModalWindowOpened())
            {
                DespawnModal();
                // Only when no dialog is left does the newest screen hidden by DialogHideScreen
                // come back.
                if (TopEntry(static e => e.DisplayMode == DisplayMode.Screen) is { Controller: { IsHidden: true } screen })
                {
                    screen.Hide(false);
                    screen.AnimateOpen();
                }
            }
            else
            {
                UpdateModal();
            }
        }
        // False means closed. Despawn has already disposed the controller, so handlers should use
        // it only to tell which one went.
        OnGuiStackChanged?.Invoke(closed, false);
    }

    private DisplayVO? TopEntry(Func<DisplayVO, bool> match)
    {
        for (var node = _guiStack.Last; node is not null; node = node.Previous)
            if (match(node.Value)) return node.Value;
        return null;
    }

    // ---- the modal blocker -------------------------------------------------------------------------

    /// <summary>Puts the blocker directly beneath the highest dialog and, when that draws in its own canvas, one sorting order below it.</summary>
    private void UpdateModal()
    {
        if (_modal is null) return;
        var blocker = _modal.Transform;
        // Moving the blocker to the end first keeps it from shifting the indices read below. From
        // [screen, blocker, A, B] it becomes [screen, A, B, blocker]; B has index 2, and placing
        // the blocker at 2 gives [screen, A, blocker, B]. Without this step B would be read as 3
        // and the blocker would land above it.
        blocker.SetAsLastSibling();

        DisplayVO? guarded = null;
        int highest = -1;
        foreach (var entry in _guiStack)
        {
            if (!entry.DisplayMode.IsDialog()) continue;
            int index = entry.Controller.Transform.GetSiblingIndex();
            if (index > highest) (highest, guarded) = (index, entry);
        }
        if (guarded is not null) blocker.SetSiblingIndex(highest);
        _modal.GetComponent<Modal>()?.Guard(this, guarded?.Controller);

        // Sibling order does not decide between canvases that sort on their own, so the newest
        // controller in its own canvas, whatever its mode, sets the blocker's sorting order.
        GuiController? topInOwnCanvas = null;
        for (var node = _guiStack.Last; node is not null && topInOwnCanvas is null; node = node.Previous)
            if (node.Value.Controller is GuiController c && c.InOwnCanvas()) topInOwnCanvas = c;
        if (topInOwnCanvas?.OwnCanvas is { } dialogCanvas)
        {
            var canvas = _modal.GetComponent<Canvas>() ?? _modal.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            // SortingStep leaves a free order for this: with canvases at 2 and 4, the blocker
            // takes 3 and covers the lower one only.
            canvas.sortingOrder = dialogCanvas.sortingOrder - 1;
        }
        else if (_modal.GetComponent<Canvas>() is { } stale)
        {
            // Left from an earlier dialog: draw with the static canvas again.
            stale.overrideSorting = false;
        }
    }

    private void DespawnModal()
    {
        if (_modal is null) return;
        var modal = _modal;
        // The field is cleared before the object is given back, so a nested call finds nothing to
        // despawn and the next dialog creates its blocker anew. Guarding null makes a tap on the
        // old one do nothing.
        _modal = null;
        modal.GetComponent<Modal>()?.Guard(this, null);
        if (modal.IsAlive) _factory.Despawn(modal);
    }

    // ---- fades -----------------------------------------------------------------------------------------

    /// <summary>Covers the screen with the fade overlay over <paramref name="duration"/> seconds of real time.</summary>
    public void DoFadeIn(float duration, Action? done)
    {
        if (_staticCanvas?.FadeCanvasGroup is not { } fade)
        {
            Debug.LogError(NoFadeGroupMessage);
            return;
        }
        fade.Transform.SetAsLastSibling();
        // Touches are blocked from the start of the fade, not once the screen is covered;
        // DoFadeOut lifts the block when it completes.
        if (_contract.IsFadeEffectBlocking.Value) fade.blocksRaycasts = true;
        // Both fades drive the same alpha, so the running one is stopped before another starts.
        _fadeTweener.Kill();
        _fadeTweener = fade.DOFade(1f, duration).SetUpdate(true).OnComplete(done);
    }

    /// <summary>Clears the fade overlay over <paramref name="duration"/> seconds of real time; it stops blocking touches once clear.</summary>
    public void DoFadeOut(float duration, Action? done)
    {
        if (_staticCanvas?.FadeCanvasGroup is not { } fade)
        {
            Debug.LogError(NoFadeGroupMessage);
            return;
        }
        _fadeTweener.Kill();
        _fadeTweener = fade.DOFade(0f, duration).SetUpdate(true).OnComplete(() =>
        {
            fade.blocksRaycasts = false;
            done?.Invoke();
        });
    }
}

using ReamRunner.Engine.UI;

namespace ReamRunner.Framework;

public static class IObservableExtensions
{
    /// <summary>A click that lands this soon after a passed click is a double tap and is dropped.</summary>
    public const float ClickThrottleSeconds = 0.5f;

    /// <summary>The button's clicks, a double tap counting once (see the stream overload).</summary>
    public static Observable<Unit> OnThrottledClickAsObservable(this Button button) =>
        button.OnClickAsObservable().OnThrottledClickAsObservable();

    /// <summary>
    /// Clicks with every click within 0.5 s of real time after a passed one dropped; the first passes.
    /// Real time, so a paused game (time scale 0) still takes clicks.
    /// </summary>
    public static Observable<Unit> OnThrottledClickAsObservable(this Observable<Unit> clicks) =>
        Observable.Create<Unit, Observable<Unit>>(clicks, static (observer, source) =>
        {
            bool passedOne = false;
            float lastPassed = 0f;
            return source.Subscribe(_ =>
            {
                float now = Time.UnscaledTime;
                if (passedOne && now - lastPassed < ClickThrottleSeconds) return;
                passedOne = true;
                lastPassed = now;
                observer.OnNext(Unit.Default);
            }, observer.OnErrorResume, observer.OnCompleted);
        });
}

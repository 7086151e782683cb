namespace ReamRunner.Framework;

/// <summary>
/// Developer overlay: the on-device console, the fps counter and a crash signal shown on the first
/// exception. Switches itself off unless forced on.
/// </summary>
public sealed class DebugTools : Component
{
    internal bool _forceExecutionInNonDevEnvironment;
    internal bool _console;
    internal bool _fps;
    internal GameObject? _crashSignalImage;
    internal GameObject? _consoleRootObj;
    internal GameObject? _fpsRootObj;

    private bool _listening;

    protected override void OnEnable()
    {
        if (!_forceExecutionInNonDevEnvironment)
        {
            GameObject.SetActive(false);
            return;
        }
        _crashSignalImage?.SetActive(false);
        if (!_listening)
        {
            _listening = true;
            Debug.MessageReceived += OnLogMessage;
        }
        if (_console) _consoleRootObj?.SetActive(true);
        if (_fps) _fpsRootObj?.SetActive(true);
    }

    // Detached while disabled, so enabling again never listens twice and a destroyed overlay is let go.
    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        Debug.MessageReceived -= OnLogMessage;
    }

    private void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        var main = GameObject.World.MainThread;
        // Scene objects change on the main thread only; an exception logged elsewhere waits for it.
        if (main.IsMainThread) SignalCrash();
        else main.Post(static s => ((DebugTools)s!).SignalCrash(), this);
    }

    private void SignalCrash()
    {
        if (IsDestroyed) return;
        if (_crashSignalImage is not null) _crashSignalImage.SetActive(true);
        else _consoleRootObj?.SetActive(true);
    }
}

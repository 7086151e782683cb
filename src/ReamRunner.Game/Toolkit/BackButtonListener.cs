namespace ReamRunner.Toolkit;

/// <summary>
/// The phone's back button, which the desktop's Escape key stands for. The key reaches the GUI
/// only while something there wants it and the game's own windows did not take it: they hold
/// it while they can go back themselves, judged from the last frame drawn, so the key has one
/// owner whichever of the two updates first.
/// </summary>
public sealed class BackButtonListener : Component
{
    private bool _takenElsewhere;

    public event Action? OnBackButton;

    public bool DisableProcessing { get; set; }

    /// <summary>Whether anything takes the key now (the GUI manager: a controller is stacked); unset means always.</summary>
    public Func<bool>? IsWanted { get; set; }

    /// <summary>Whether another owner of the key handles it (the game's window framework).</summary>
    public Func<bool>? TakenElsewhere { get; set; }

    protected override void Update()
    {
        if (DisableProcessing || !Input.GetKeyDown(KeyCode.Escape)) return;
        if (_takenElsewhere || IsWanted?.Invoke() == false) return;
        OnBackButton?.Invoke();
    }

    protected override void LateUpdate() => _takenElsewhere = TakenElsewhere?.Invoke() ?? false;
}

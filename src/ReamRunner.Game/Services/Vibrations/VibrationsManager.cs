using ReamRunner.Framework;

namespace ReamRunner.Services.Vibrations;

/// <summary>
/// Plays haptic pulses by vibration id, honouring the user's switch and the module gate. Every
/// configured id plays the same short pulse; a burst of requests within one spacing plays once.
/// </summary>
public sealed class VibrationsManager : ManagerBase<CVibrationsManager>
{
    private const float MinimumSpacing = 0.011f;
    private const long PulseMilliseconds = 10;
    private const int PulseAmplitude = 20;

    internal VibrationsConfig _config = new();
    internal bool _enableLog;
    internal IHaptics _haptics = new DesktopHaptics();

    // Game time of the last accepted request.
    private float _lastVibrationStartTime;

    protected override Task StartUpAsync()
    {
        _contract.VibrationsEnabled.Value = true;
        _contract.PlayVibration.Subscribe(PlayVibration).AddTo(_lifetimeDisposables);
        _contract.PlayVibrate.Subscribe(_ => PlayVibrate()).AddTo(_lifetimeDisposables);
        // The registration outlives a disable, so enabling again must not register the same contract twice.
        if (!ReferenceEquals(Modules.All.Resolve<CVibrationsManager>(), _contract)) Modules.All.Register(_contract);
        return Task.CompletedTask;
    }

    private void PlayVibration(int id)
    {
        if (!_contract.CanVibrate.Value || !_contract.VibrationsEnabled.Value) return;
        if (!IsConfigured(id))
        {
            Debug.LogWarningFormat("There is no config data for #id = {0}# vibration.", id);
            return;
        }

        float now = Time.GameTime;
        if (now - _lastVibrationStartTime > MinimumSpacing) _haptics.AndroidVibrate(PulseMilliseconds, PulseAmplitude);
        _lastVibrationStartTime = now;

        if (_enableLog) Debug.LogFormat("Played #id = {0}# vibration clip.", id);
    }

    private void PlayVibrate()
    {
        if (!_contract.VibrationsEnabled.Value || !_haptics.IsSupported) return;
        _haptics.Vibrate();
        if (_enableLog) Debug.Log("Played \"vibrate\" clip.");
    }

    private bool IsConfigured(int id)
    {
        foreach (var vibration in _config.Vibrations)
            if (vibration.id == id) return true;
        return false;
    }
}

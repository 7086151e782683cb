using ReamRunner.Framework;

namespace ReamRunner.Services.Notifications;

/// <summary>
/// Turns the time since a caller's last-play moment into a bonus: nothing for a short absence,
/// the seconds times the multiplier otherwise, the absence capped at a few days and the bonus
/// optionally capped too. Times are seconds since the device booted, so a moment from before a
/// reboot counts as no absence at all.
/// </summary>
public sealed class OfflineBonusX : Component
{
    public const int HoursInDay = 24;
    public const int SecondsInHour = 3600;

    internal OfflineBonusConfig _config = new();

    /// <summary>The device's time since boot in milliseconds; the operating system's unless set.</summary>
    internal Func<long> _millisecondsSinceBoot = static () => DeviceClock.MillisecondsSinceBoot;

    private COfflineBonusX? _contract;
    internal float _lastPlayTime;
    private readonly CompositeDisposable _lifetimeDisposables = new();

    public COfflineBonusX? Contract => _contract;

    protected override void OnEnable()
    {
        var contract = _contract ??= this.Get<COfflineBonusX>();
        contract.MillisecondsSinceBoot = _millisecondsSinceBoot;
        contract.GenerateBonus.Subscribe(request => request.Callback(GenerateBonus(request.LastPlayTime, request.Multiplier)))
            .AddTo(_lifetimeDisposables);
        contract.GenerateBonusDouble.Subscribe(request => request.Callback(GenerateBonusDouble(request.LastPlayTime, request.Multiplier)))
            .AddTo(_lifetimeDisposables);
        // The registration outlives a disable, so enabling again must not register twice.
        if (!ReferenceEquals(Modules.All.Resolve<COfflineBonusX>(), contract)) Modules.All.Register(contract);
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    private float PassedSeconds(float lastPlayTime)
    {
        if (!(lastPlayTime > 0f)) return 0f;
        float longest = _config.maxWaitDays * HoursInDay * SecondsInHour;
        return Math.Clamp(_contract!.GetCurrentTime() - lastPlayTime, 0f, Math.Max(0f, longest));
    }

    private float GenerateBonus(float lastPlayTime, float multiplier)
    {
        float seconds = PassedSeconds(lastPlayTime);
        if (!(seconds > _config.secondsForGenerateBonus)) return 0f;
        float bonus = seconds * multiplier;
        if (_config.limitMaxBonusAmount) bonus = Math.Min(bonus, _config.maxBonusAmount);
        return MathF.Floor(Math.Max(bonus, 0f));
    }

    private double GenerateBonusDouble(float lastPlayTime, double multiplier)
    {
        float seconds = PassedSeconds(lastPlayTime);
        if (!(seconds > _config.secondsForGenerateBonus)) return 0d;
        double bonus = seconds * multiplier;
        if (_config.limitMaxBonusAmount) bonus = Math.Min(bonus, _config.maxBonusAmount);
        return Math.Floor(Math.Max(bonus, 0d));
    }
}

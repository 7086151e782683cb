using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;

namespace ReamRunner.Services.Quality;

/// <summary>
/// Switches a heavy component and heavy objects on only from a quality configuration index up.
/// It compares the engine's configuration index, not the <see cref="Quality"/> value.
/// </summary>
public sealed class QualityDependent : Component
{
    internal int _minQualityIndex = 2;
    internal Component? _heavyScript;
    internal GameObject[] _heavyObjects = [];
    internal IQualityManager? qualityManager;

    private bool _subscribed;

    public bool IsHighQuality => QualitySettings.GetQualityLevel() >= _minQualityIndex;

    protected override void OnEnable() => SubscribeAsync().Forget();

    protected override void Start() => Setup();

    protected override void OnDestroy()
    {
        if (_subscribed && qualityManager is not null) qualityManager.OnQualityChanged -= Setup;
        _subscribed = false;
    }

    private async Task SubscribeAsync()
    {
        var cqm = await Modules.All.ResolveAsync<CQM>();
        // Once only: the handler lives until the component is destroyed, across disables.
        if (_subscribed || IsDestroyed || cqm.QualityManager.Value is not { } manager) return;
        qualityManager = manager;
        manager.OnQualityChanged += Setup;
        _subscribed = true;
    }

    private void Setup()
    {
        bool high = IsHighQuality;
        if (_heavyScript is not null) _heavyScript.Enabled = high;
        foreach (var heavy in _heavyObjects)
            if (heavy is not null) heavy.SetActive(high);
    }
}

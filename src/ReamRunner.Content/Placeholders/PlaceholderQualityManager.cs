using ReamRunner.Framework;
using ReamRunner.Services.Quality;

namespace ReamRunner.Content.Placeholders;

/// <summary>
/// Publishes the quality module's contract with a fixed quality until the graphics-quality module
/// is in the scene; delete it then. It applies nothing to the engine.
/// </summary>
public sealed class PlaceholderQualityManager : Component, IQualityManager
{
    private readonly CQM _contract = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();

    public Quality Quality { get; private set; } = Quality.High;

    public event Action? OnQualityChanged;

    public void InitManager() => OnQualityChanged?.Invoke();

    public void SetQuality(Quality quality)
    {
        Quality = quality;
        OnQualityChanged?.Invoke();
    }

    protected override void OnEnable()
    {
        _contract.QualityManager.Value = this;
        _lifetimeDisposables.Add(Modules.All.Register(_contract));
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();
}

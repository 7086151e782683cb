using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Data;

namespace ReamRunner.UI.Collection;

/// <summary>
/// One skin tile of the collection screen: its preview, a lock while the skin is locked, a mark
/// while it is worn, and a border the roulette lights. Only an unlocked tile selects its skin.
/// </summary>
public sealed class UICollectionItem : Component
{
    public Button? button;
    public CustomOutline? searchBorder;
    public GameObject? selectedView;
    public GameObject? lockedView;
    public Image? preview;
    public Prefab? unlockFXPrefab;

    public int Id { get; private set; }
    public ReactiveProperty<bool> IsUnlocked { get; } = new();

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private int _borderLight;

    public async Task Init(int id, Sprite? previewSprite, Action onClick)
    {
        Id = id;
        var data = await App.Common.ResolveAsync<CData>();
        if (IsDestroyed) return;

        data.SelectedSkinId.Subscribe(this, static (selected, tile) => tile.selectedView?.SetActive(selected == tile.Id))
            .AddTo(_lifetimeDisposables);

        var stored = data.SkinItemsData.Value;
        IsUnlocked.Value = id < stored.Count && stored[id].IsUnlocked;
        IDisposable? click = null;
        IsUnlocked.Subscribe(unlocked =>
        {
            lockedView?.SetActive(!unlocked);
            if (unlocked && click is null && button is not null)
                click = button.OnClickAsObservable().Subscribe(_ => onClick()).AddTo(_lifetimeDisposables);
        }).AddTo(_lifetimeDisposables);

        if (preview is not null) preview.sprite = previewSprite;
    }

    /// <summary>Plays the unlock effect and opens the tile.</summary>
    public void Unlock()
    {
        if (unlockFXPrefab is not null) unlockFXPrefab.Instantiate(Transform);
        IsUnlocked.Value = true;
    }

    /// <summary>Lights the border for <paramref name="duration"/> seconds of game time.</summary>
    public async Task SetRandomBorder(float duration)
    {
        if (searchBorder is null) return;
        int light = ++_borderLight;
        searchBorder.effectColor = Color.White;
        await Await.Seconds(duration);
        // A later light of the same tile owns the border now.
        if (light != _borderLight || IsDestroyed) return;
        searchBorder.effectColor = Color.Clear;
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    protected override void OnDestroy() => IsUnlocked.Dispose();
}

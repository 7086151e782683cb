using System.Globalization;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.Lobby;

/// <summary>The in-game HUD: level caption, paper collected so far, a restart button and the steering hint.</summary>
public sealed class UIGameplay : UIWindowX
{
    public const string LevelPrefix = "LEVEL ";
    public const string BonusLevelText = "BONUS LEVEL";

    public Button? restartButton;
    public Text? levelText;
    public Text? collectedPaperText;
    public GameObject? tutor;

    private CUIGameplay? _contract;
    private CGame _game = null!;
    private CData _data = null!;
    private CConfig _config = null!;
    private int _zonePeriod;

    public CUIGameplay OwnContract => _contract ??= Contract<CUIGameplay>.Get(GameObject);

    public override Contract GetContract() => OwnContract;

    protected override void OnZoneLoaded()
    {
        var c = OwnContract;
        BindWindowCommands(c.Open, c.Hide, c.Close);
        Run(BindZoneAsync(++_zonePeriod));
    }

    protected override void OnZoneUnloaded()
    {
        _zonePeriod++;
        base.OnZoneUnloaded();
    }

    private async Task BindZoneAsync(int period)
    {
        var game = await App.Common.ResolveAsync<CGame>();
        var data = await App.Common.ResolveAsync<CData>();
        var config = await App.Common.ResolveAsync<CConfig>();
        if (period != _zonePeriod) return;
        _game = game;
        _data = data;
        _config = config;

        data.CurrentLevelNumber.Subscribe(this, static (n, w) => w.ShowLevel(n)).AddTo(_lifetimeDisposables);
        restartButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.Restart()).AddTo(_lifetimeDisposables);
        data.LevelPaperCollected
            .Subscribe(this, static (count, w) => { if (w.collectedPaperText is { } t) t.text = NumberText.Of(count); })
            .AddTo(_lifetimeDisposables);
        OwnContract.ShowTutor.Subscribe(this, static (show, w) => w.tutor?.SetActive(show)).AddTo(_lifetimeDisposables);
    }

    private void ShowLevel(int levelNumber)
    {
        if (levelText is null) return;
        levelText.text = LevelRules.IsBonusLevel(levelNumber, _config.Core.bonusLevelFrequency)
            ? BonusLevelText
            : LevelPrefix + ((long)levelNumber + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void Restart()
    {
        OwnContract.Close.Execute(Unit.Default);
        _game.RestartLevel.Execute(Unit.Default);
    }
}

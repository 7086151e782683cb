/*
 * Shows a run's state by subscribing to reactive values of the game and its data, while Update
 * polls the rest: the roll's size, its barrier damage and the fail message's countdown. Loading
 * the zone binds the window commands and starts BindZoneAsync, which awaits three services, stores
 * them and only then subscribes. Update can run before that finishes, so it checks for missing
 * services. A change of player goes through WatchDeath, which moves the death subscription to the
 * new one; a death then leads to ShowFailReason.
 */
using System.Globalization;
using ReamRunner.Engine.Tweening;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Data;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Player;
using ReamRunner.UI.Framework;

namespace ReamRunner.UI.Lobby;

/// <summary>
/// The in-game HUD: level caption, paper collected so far, the roll's size, a restart button, the
/// steering hint, and why a run ended.
/// </summary>
public sealed class UIGameplay : UIWindowX
{
    public const string LevelPrefix = "LEVEL ";
    public const string BonusLevelText = "BONUS LEVEL";
    public const string DrainedText = "OUT OF PAPER!";
    public const string SawText = "CUT BY A SAW!";
    public const string TrapText = "SWALLOWED BY A TRAP!";
    public const string WallText = "STOPPED BY A WALL!";

    /// <summary>How long the reason of a failed run shows, in real seconds (the offer that follows may stop game time).</summary>
    public const float FailReasonSeconds = 1.8f;

    public Button? restartButton;
    public Text? levelText;
    public Text? collectedPaperText;
    public GameObject? tutor;
    /// <summary>Filled by the roll's share of its largest size.</summary>
    public Image? sizeFill;
    public Color sizeColor = Color.White;
    /// <summary>The bar's colour while a saw cuts the roll.</summary>
    public Color shrinkingSizeColor = Color.Red;
    public GameObject? failReason;
    public Text? failReasonText;

    /// <summary>
    /// Real seconds left for the fail message; at zero or below Update leaves the message alone.
    /// </summary>
    private float _failReasonLeft;
    private readonly SerialDisposable _deathWatch = new();

    private CUIGameplay? _contract;
    private CGame _game = null!;
    private CData _data = null!;
    private CConfig _config = null!;
    private readonly EnablePeriod _zone = new();

    public CUIGameplay OwnContract => _contract ??= Contract<CUIGameplay>.Get(GameObject);

    public override Contract GetContract() => OwnContract;

    protected override void OnZoneLoaded()
    {
        var c = OwnContract;
        // Bound before the awaits below begin, so opening the window does not depend on the
        // services being resolved.
        BindWindowCommands(c.Open, c.Hide, c.Close);
        Run(BindZoneAsync(_zone.Begin()));
    }

    protected override void OnZoneUnloaded()
    {
        // Ended first, so a binding still awaiting a service stops at its IsCurrent check.
        _zone.End();
        base.OnZoneUnloaded();
    }

    private async Task BindZoneAsync(EnablePeriod.Ticket period)
    {
        var game = await App.Common.ResolveAsync<CGame>();
        var data = await App.Common.ResolveAsync<CData>();
        var config = await App.Common.ResolveAsync<CConfig>();
        if (!period.IsCurrent) return;
        // Stored before subscribing because the handlers read these fields: ShowLevel, for one,
        // needs _config.
        _game = game;
        _data = data;
        _config = config;

        data.CurrentLevelNumber.Subscribe(this, static (n, w) => w.ShowLevel(n)).AddTo(_lifetimeDisposables);
        restartButton?.OnClickAsObservable().Subscribe(this, static (_, w) => w.Restart()).AddTo(_lifetimeDisposables);
        data.LevelPaperCollected
            .Subscribe(this, static (count, w) => { if (w.collectedPaperText is { } t) t.text = NumberText.Of(count); })
            .AddTo(_lifetimeDisposables);
        OwnContract.ShowTutor.Subscribe(this, static (show, w) => w.tutor?.SetActive(show)).AddTo(_lifetimeDisposables);
        _deathWatch.AddTo(_lifetimeDisposables);
        game.Player.Subscribe(this, static (player, w) => w.WatchDeath(player)).AddTo(_lifetimeDisposables);
    }

    /// <summary>
    /// Clears the previous player's message, then replaces the watch. A null or dead player sets it
    /// to null, and the serial disposable drops the old subscription either way.
    /// </summary>
    private void WatchDeath(Gameplay.Player.Player? player)
    {
        HideFailReason();
        _deathWatch.Disposable = player is { IsAlive: true }
            ? player.OnDeath.Subscribe((hud: this, player), static (_, s) => s.hud.ShowFailReason(s.player.DeathCause))
            : null;
    }

    /// <summary>The words for why a run ended; none for a run that reached the finish.</summary>
    public static string? FailReason(PlayerDeathCause cause) => cause switch
    {
        PlayerDeathCause.Drained => DrainedText,
        PlayerDeathCause.Saw => SawText,
        PlayerDeathCause.Trap => TrapText,
        PlayerDeathCause.Wall => WallText,
        _ => null,
    };

    private void ShowFailReason(PlayerDeathCause cause)
    {
        // A cause without words shows nothing and starts no countdown.
        if (failReason is null || FailReason(cause) is not { } text) return;
        if (failReasonText is not null) failReasonText.text = text;
        failReason.SetActive(true);
        failReason.Transform.LocalScale = new Vector3(PopStartScale);
        // SetUpdate(true) runs the pop on unscaled time, like the countdown, so it finishes even
        // if game time stops. OutBack overshoots full size before settling.
        failReason.Transform.DOScale(Vector3.One, PopSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        _failReasonLeft = FailReasonSeconds;
    }

    /// <summary>
    /// Called both when the time runs out and when the player changes, so it must also work with
    /// nothing showing.
    /// </summary>
    private void HideFailReason()
    {
        _failReasonLeft = 0f;
        if (failReason is { } go && go.ActiveSelf)
        {
            // Stops a pop still running, which would otherwise go on scaling the object and could
            // clash with the next one.
            go.Transform.DOKill();
            go.SetActive(false);
        }
    }

    private const float PopStartScale = 0.3f;
    private const float PopSeconds = 0.35f;

    protected override void Update()
    {
        if (_failReasonLeft > 0f)
        {
            _failReasonLeft -= Time.UnscaledDeltaTime;
            if (_failReasonLeft <= 0f) HideFailReason();
        }
        // Without a living player the bar keeps its last fill and colour.
        if (sizeFill is null || _game?.Player.Value is not { IsAlive: true } player || _config is null) return;
        float max = _config.Core.maxPlayerScale;
        // The share is held within 0 and 1: scale 1.5 of a maximum of 3 fills half, 4 of 3 fills
        // all of it. A maximum of zero or less gives an empty bar instead of a division by zero.
        sizeFill.fillAmount = max > 0f ? Math.Clamp(player.currentScale / max, 0f, 1f) : 0f;
        var colour = player.barrierDamage > 0f ? shrinkingSizeColor : sizeColor;
        if (sizeFill.color != colour) sizeFill.color = colour;
    }

    /// <summary>
    /// The stored number counts from 0, so 0 reads "LEVEL 1". Adding the 1 in long keeps
    /// int.MaxValue from wrapping to a negative caption.
    /// </summary>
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

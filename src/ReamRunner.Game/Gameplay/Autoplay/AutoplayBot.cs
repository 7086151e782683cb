using ReamRunner.Engine.Physics;
using ReamRunner.Engine.UI;
using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Game.Flow;
using ReamRunner.Gameplay.Input;
using ReamRunner.UI.Framework;

namespace ReamRunner.Gameplay.Autoplay;

/// <summary>
/// Plays the game through its real input path: it is the world's input source and holds a
/// simulated finger. During a run it keeps the finger on the input image and slides it to steer
/// towards paper and away from barriers; on the building screen it holds to build; elsewhere it
/// presses the screens' buttons that move the game on (play, continue, decline), never the ones
/// that spend money or watch advertisements.
/// </summary>
public sealed class AutoplayBot : Component, IInputSource
{
    private const float ClickInterval = 0.6f;
    private const float IdleTapAfter = 3f;
    private const float LookAhead = 14f;
    // Side steps are quick, so only barriers this close are worth leaving paper for.
    private const float HazardHorizon = 6f;
    internal const float LaneStep = 0.15f;
    // The roll's half width with a little room, and how near a sheet's centre the roll takes it.
    internal const float RollHalfWidth = 0.65f;
    internal const float SheetReach = 0.45f;
    private const float SteerGain = 0.6f;
    // The frame rate the saw's damage per frame is authored at.
    private const float DamageFramesPerSecond = 60f;

    private readonly TrackPerception _track = new();
    private readonly List<Button> _buttons = new(64);
    // Screens stand for seconds while the bot looks for a button every few frames: what the words of each say is kept.
    private readonly List<Text> _labels = new(8);
    private readonly Dictionary<Button, (int Version, int Score)> _scores = new(64);
    private readonly List<Button> _stale = new();
    private readonly CompositeDisposable _windowSubscriptions = new();

    private IInputSource? _inner;
    private bool _held;
    private Vector2 _finger;
    private bool _clickPending;
    private float _nextMenuActionAt;
    private float _lastButtonAt;
    private bool _holdToBuild;
    private CUIBuilding? _buildingWindow;

    /// <summary>Steers like this simulated player instead of like the bot; set before the bot's first frame.</summary>
    public SimulatedPlayer? Simulated { get; set; }

    /// <summary>Buttons pressed so far, by name, in order.</summary>
    public List<string> Clicked { get; } = new();

    /// <summary>Scores a button by its name and captions: below 1 is never pressed.</summary>
    public static int ButtonScore(string words)
    {
        // "×3" and the like multiply a reward by watching an advertisement.
        if (words.Contains('×')) return 0;
        var tokens = Tokens(words);
        foreach (var t in tokens)
            if (Array.IndexOf(s_refused, t) >= 0) return 0;
        int score = 0;
        foreach (var t in tokens)
        {
            if (Array.IndexOf(s_moveOn, t) >= 0) score = Math.Max(score, 3);
            else if (Array.IndexOf(s_decline, t) >= 0) score = Math.Max(score, 2);
        }
        return score;
    }

    // What moves the game on, what turns an offer down, and what spends money, watches an ad,
    // gives up the run (the in-game restart) or leaves the game.
    private static readonly string[] s_moveOn = ["play", "start", "continue", "next", "try", "again", "claim", "collect", "fire", "burn", "unlock", "open", "ok", "tap"];
    private static readonly string[] s_decline = ["no", "thanks", "nothanks", "decline", "later", "close", "back"];
    private static readonly string[] s_refused =
    [
        "ad", "ads", "x2", "x3", "x4", "x5", "x10", "watch", "video", "free", "revive", "skip", "buy", "upgrade", "speed", "size", "shop",
        "skins", "collection", "settings", "sound", "vibration", "rate", "us", "developer", "dev", "debug", "reset", "money", "quality", "quit",
        "exit", "dialog", "fade", "restart",
    ];

    protected override void OnEnable()
    {
        DontDestroyOnLoad(GameObject);
        var world = GameObject.World;
        if (world.InputSource != this)
        {
            _inner = world.InputSource;
            world.InputSource = this;
        }
    }

    protected override void OnDisable()
    {
        var world = GameObject.World;
        if (world.InputSource == this && _inner is not null) world.InputSource = _inner;
        _windowSubscriptions.Clear();
        _buildingWindow = null;
    }

    public void Poll(InputFrame frame)
    {
        // Keys and the stick still reach the game; the finger is the bot's alone.
        _inner?.Poll(frame);
        frame.PointerPosition = _finger;
        frame.PointerHeld = _held;
    }

    protected override void Update()
    {
        var game = App.Common.Resolve<CGame>();
        WatchBuildingWindow();

        if (_holdToBuild)
        {
            HoldOnInputImage();
            return;
        }
        var player = game?.Player.Value;
        if (game is not null && player is { IsAlive: true, IsDead: false, rb: not null } && App.Systems is { ActiveInHierarchy: true })
        {
            Steer(game, player);
            return;
        }
        MenuStep();
    }

    // ---- the building screen ------------------------------------------------------------------

    private void WatchBuildingWindow()
    {
        var window = UIManagerX.Windows.Resolve<CUIBuilding>();
        if (window == _buildingWindow) return;
        _windowSubscriptions.Clear();
        _buildingWindow = window;
        _holdToBuild = false;
        if (window is null) return;
        window.ShowHoldToBuild.Subscribe(this, static (show, bot) => bot._holdToBuild = show).AddTo(_windowSubscriptions);
        // Once a tap is asked for, building is over.
        window.ShowTapToBurn.Subscribe(this, static (_, bot) => bot._holdToBuild = false).AddTo(_windowSubscriptions);
        window.ShowTapToContinue.Subscribe(this, static (_, bot) => bot._holdToBuild = false).AddTo(_windowSubscriptions);
        window.ShowTapToOpenChest.Subscribe(this, static (_, bot) => bot._holdToBuild = false).AddTo(_windowSubscriptions);
    }

    private void HoldOnInputImage()
    {
        _clickPending = false;
        if (_held) return;
        if (InputImagePoint.TryFind(out var point))
        {
            _finger = point;
            _held = true;
        }
    }

    // ---- steering -------------------------------------------------------------------------------

    private void Steer(CGame game, Player.Player player)
    {
        // A press still on the button that started the run lifts first.
        if (_clickPending)
        {
            _held = false;
            _clickPending = false;
            return;
        }
        // A player who never steers lets go with the press that started the run.
        if (Simulated is { Model.steers: false }) return;
        if (!_held)
        {
            HoldOnInputImage();
            return;
        }
        var core = App.Common.Resolve<CConfig>()?.Core;
        if (core is null) return;

        _track.Refresh((EngineObject?)game.CurrentLevel.Value ?? player.Transform.Parent?.GameObject, player, Time.UnscaledTime);
        float x = player.Transform.Position.X;
        float sideSpeed = core.playerMaxSideSpeed / Time.FixedDeltaTime;
        if (Simulated is not null && core.paperAdd > 0f && player.speed > 0f)
            Simulated.SawSheetsPerMetre = core.sawTimeDamage * DamageFramesPerSecond / player.speed / core.paperAdd;
        float target = Simulated?.Target(_track, player.Transform.Position, player.speed, sideSpeed, Time.GameTime) ?? ChooseLane(player);
        float maxPixels = core.playerMaxSideSpeed * core.touchSensivityCoef;
        _finger.X += Math.Clamp((target - x) * core.touchSensivityCoef * SteerGain, -maxPixels, maxPixels);
    }

    /// <summary>The lane ahead with the most paper and no barrier, preferring to stay put.</summary>
    private float ChooseLane(Player.Player player)
    {
        var p = player.Transform.Position;
        float best = p.X, bestScore = float.NegativeInfinity;
        var pickups = _track.Pickups;
        var hazards = _track.Hazards;
        for (float lane = -Steering.SInputHandler.CorridorHalfWidth; lane <= Steering.SInputHandler.CorridorHalfWidth + 1e-3f; lane += LaneStep)
        {
            float score = -0.3f * MathF.Abs(lane - p.X);
            for (int i = _track.FirstPickupFrom(p.Z); i < pickups.Count; i++)
            {
                var c = pickups[i];
                var at = c.Bounds.Center;
                float dz = at.Z - p.Z;
                if (dz > LookAhead) break;
                if (dz <= 0f || !c.IsActiveAndEnabled || MathF.Abs(at.X - lane) > SheetReach || TrackPerception.IsBooster(c.GameObject)) continue;
                score += 1f / (1f + 0.15f * dz);
            }
            for (int i = _track.FirstHazardReaching(p.Z - 0.3f); i < hazards.Count; i++)
            {
                var c = hazards[i];
                var b = c.Bounds;
                if (b.Min.Z > p.Z + HazardHorizon) break;
                if (b.Max.Z < p.Z - 0.3f || !c.IsActiveAndEnabled) continue;
                if (lane + RollHalfWidth < b.Min.X || lane - RollHalfWidth > b.Max.X) continue;
                score -= 40f / (1f + 0.3f * MathF.Max(0f, b.Min.Z - p.Z));
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = lane;
            }
        }
        return best;
    }

    // ---- menus ----------------------------------------------------------------------------------

    private void MenuStep()
    {
        float now = Time.UnscaledTime;
        if (_clickPending || (_held && !_holdToBuild))
        {
            // Lift: a press then a release on the same button is a click.
            _held = false;
            _clickPending = false;
            _nextMenuActionAt = now + ClickInterval;
            return;
        }
        if (now < _nextMenuActionAt) return;
        _nextMenuActionAt = now + ClickInterval;

        if (FindButton() is { } button)
        {
            _finger = ((RectTransform)button.Transform).ScreenRect.Center;
            _held = true;
            _clickPending = true;
            _lastButtonAt = now;
            Clicked.Add(button.GameObject.Name);
            Debug.Log($"[Autoplay] Press \"{button.GameObject.Name}\"");
            return;
        }
        // A screen that waits for a tap anywhere.
        if (now - _lastButtonAt > IdleTapAfter && InputImagePoint.TryFind(out var point))
        {
            _finger = point;
            _held = true;
            _clickPending = true;
            _lastButtonAt = now;
        }
    }

    /// <summary>The best-scored button that a press at its centre would reach.</summary>
    private Button? FindButton()
    {
        FindObjectsOfType(_buttons);
        // Buttons of levels left behind are forgotten once they outnumber the live ones.
        if (_scores.Count > 2 * _buttons.Count + 64) ForgetDestroyedButtons();
        var events = GameObject.World.UiEvents;
        Button? best = null;
        int bestScore = 0;
        foreach (var button in _buttons)
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractable() || button.Transform is not RectTransform rect) continue;
            var center = rect.ScreenRect.Center;
            if (center.X < 0 || center.Y < 0 || center.X > Screen.Width || center.Y > Screen.Height) continue;
            if (!Reaches(events.Raycast(center), button.GameObject)) continue;
            int score = Marker(button) ?? Score(button);
            if (score > bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    private static int? Marker(Button button) =>
        button.GetComponent<AutoplayTarget>() is { IsActiveAndEnabled: true } marker ? AutoplayTarget.BaseScore + marker.priority : null;

    /// <summary>A button's score, worked out again only when its name's labels have changed since.</summary>
    private int Score(Button button)
    {
        _labels.Clear();
        button.GetComponentsInChildren(_labels);
        int version = _labels.Count;
        foreach (var label in _labels) version = version * 31 + label.Version;
        if (_scores.TryGetValue(button, out var known) && known.Version == version) return known.Score;
        int score = ButtonScore(Words(button));
        _scores[button] = (version, score);
        return score;
    }

    private void ForgetDestroyedButtons()
    {
        _stale.Clear();
        foreach (var button in _scores.Keys)
            if (button.IsDestroyed) _stale.Add(button);
        foreach (var button in _stale) _scores.Remove(button);
    }

    private static string Words(Button button)
    {
        var words = button.GameObject.Name;
        foreach (var label in button.GetComponentsInChildren<Text>()) words += " " + label.text;
        return words;
    }

    private static bool Reaches(GameObject? hit, GameObject target)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }

    /// <summary>Lower-case words of a name or caption: "NoThanksButton" and "NO THANKS" both give "no", "thanks".</summary>
    internal static List<string> Tokens(string text)
    {
        var tokens = new List<string>();
        var word = new System.Text.StringBuilder();
        void Flush()
        {
            if (word.Length > 0) tokens.Add(word.ToString().ToLowerInvariant());
            word.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsLetterOrDigit(c)) { Flush(); continue; }
            bool boundary = i > 0 && char.IsUpper(c) && char.IsLower(text[i - 1]);
            if (boundary) Flush();
            word.Append(c);
        }
        Flush();
        return tokens;
    }
}

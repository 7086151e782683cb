using ReamRunner.Gameplay.Input;
using ReamRunner.Gameplay.Steering;
using ReamRunner.Tests.Gameplay.Player;

namespace ReamRunner.Tests.Gameplay.Steering;

/// <summary>
/// A player on the ground with the input manager on a full-screen image, the in-game window's
/// contract, and the steering system under a systems root that is off until <see cref="Start"/>.
/// </summary>
public sealed class SteeringRig : IDisposable
{
    public SteeringRig()
    {
        Rig = new PlayerRig();
        var canvas = Rig.T.Canvas();
        Image = UiTestExtensions.FullScreenImage(canvas.Transform, "InputImage");
        Input = new GameObject("MInput").AddComponent<MInput>(m => m._inputImage = Image);
        UIManagerX.Windows.Register(Hud);
        Hud.ShowTutor.Subscribe(show => Tutor.Add(show));

        Systems = T.AddSystemsRoot();
        Handler = new GameObject(nameof(SInputHandler), Systems.Transform).AddComponent<SInputHandler>();
    }

    public PlayerRig Rig { get; }
    public GameTestWorld T => Rig.T;
    public ReamRunner.Gameplay.Player.Player Player => Rig.Player;
    public Image Image { get; }
    public MInput Input { get; }
    public CUIGameplay Hud { get; } = new();
    public List<bool> Tutor { get; } = new();
    public GameObject Systems { get; }
    public SInputHandler Handler { get; }

    public float X => Player.Transform.Position.X;

    /// <summary>Gameplay starts as the lobby's play tap ends: the systems wake up while the finger is still lifting.</summary>
    public void Start()
    {
        Rig.StartGameplay();
        Systems.SetActive(true);
    }

    /// <summary>Start, then let the system's own first hold end, as after a tap on the play button.</summary>
    public void StartCruising()
    {
        Start();
        T.TapAt(270, 100);
        Tutor.Clear();
    }

    public void PlaceAt(float x)
    {
        var p = Player.Transform.Position;
        Player.rb!.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Exactly one physics step in one frame.</summary>
    public void Step() => Rig.Step();

    public void Dispose() => Rig.Dispose();
}

using ReamRunner.Engine.Rendering;

namespace ReamRunner.Gameplay.Barriers;

/// <summary>Offered to scene designers: its object, transform and animator, looked up once and kept.</summary>
public class TriggerGameObject : Component
{
    private GameObject? _go;
    private Transform? _tr;
    private Animator? _animator;

    public GameObject Go => _go ??= GameObject;
    public Transform Tr => _tr ??= Transform;
    public Animator? Animator => _animator ??= GetComponent<Animator>();
}

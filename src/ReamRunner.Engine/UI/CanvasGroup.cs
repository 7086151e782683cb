namespace ReamRunner.Engine.UI;

/// <summary>
/// Fades and switches off a whole subtree: the effective alpha is the product of the groups above
/// an element, and it is interactable (or receives touches) only when every one of them says so,
/// up to and including the first group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The combined values of the groups over <paramref name="obj"/> (its own included).</summary>
    public static CanvasGroupState Evaluate(GameObject obj)
    {
        var state = new CanvasGroupState(1f, true, true);
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                state = new CanvasGroupState(state.Alpha * g._alpha, state.Interactable && g.interactable, state.BlocksRaycasts && g.blocksRaycasts);
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return state;
    }
}

public readonly record struct CanvasGroupState(float Alpha, bool Interactable, bool BlocksRaycasts);

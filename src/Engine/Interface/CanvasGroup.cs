namespace OutbreakCity.Engine;

/// <summary>
/// Alpha, interactivity and pointer blocking for a whole subtree; nested groups multiply
/// their alphas and any group that is not interactable or not blocking wins for its children.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float groupAlpha = 1f;

    public float alpha
    {
        get => groupAlpha;
        set => groupAlpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool interactable = true;
    /// <summary>False: pointers pass through every graphic under this group.</summary>
    public bool blocksRaycasts = true;
    /// <summary>True: groups above this one are not applied.</summary>
    public bool ignoreParentGroups;

    /// <summary>False when a live group on this object or above it is not interactable.</summary>
    public static bool AllowsInteraction(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.hasParent ? t.parent : null)
        {
            var comps = t.gameObject.GetAllComponents();
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    stop |= g.ignoreParentGroups;
                }
            }
            if (stop) break;
        }
        return true;
    }
}

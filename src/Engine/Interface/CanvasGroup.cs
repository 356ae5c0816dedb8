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
}

namespace OutbreakCity.Game.Interface;

/// <summary>Puts its object away for good the first frame the condition holds.</summary>
public sealed class HideWhen : Component
{
    public Func<bool>? condition;

    protected override void Update()
    {
        if (condition?.Invoke() == true) gameObject.SetActive(false);
    }
}

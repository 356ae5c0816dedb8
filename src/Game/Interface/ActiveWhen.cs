namespace OutbreakCity.Game.Interface;

/// <summary>Keeps another object shown exactly while a condition holds (it sits on an object that stays active).</summary>
public sealed class ActiveWhen : Component
{
    public GameObject? target;
    public Func<bool>? condition;

    protected override void LateUpdate()
    {
        if (target is null || condition is null) return;
        bool on = condition();
        if (target.activeSelf != on) target.SetActive(on);
    }
}

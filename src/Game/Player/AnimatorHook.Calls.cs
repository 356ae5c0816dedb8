namespace OutbreakCity.Game.Player;

// Stand-ins for the aiming IK so the character compiles and runs on its own; the hook's own
// implementation replaces this file.
public sealed partial class AnimatorHook
{
    public void Init(StatesManager st)
    {
        states = st;
        anim = st.anim;
    }

    public void EquipWeapon(RuntimeWeapon rw) { }

    public void Tick() { }

    public void RecoilAnim() { }
}

namespace OutbreakCity.Engine;

/// <summary>
/// Implemented by a component on the animator's object to hear the events of the clips it plays
/// ("FootL", "Hit", ...). Every enabled receiver on that object gets every event; it picks by name.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string functionName, int intParameter);
}

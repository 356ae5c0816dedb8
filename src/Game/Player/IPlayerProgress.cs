namespace OutbreakCity.Game.Player;

/// <summary>What the player's input asks of the player's progress when the character starts.</summary>
public interface IPlayerProgress
{
    /// <summary>The stamina meter the sprint drains and the progress refills.</summary>
    Sprint sprintUI { get; }
    /// <summary>The character and its input are ready: the saved progress goes into them.</summary>
    void Attach(StatesManager states, InputHandler input);
}

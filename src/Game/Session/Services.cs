namespace OutbreakCity.Game.Session;

/// <summary>The player's cash, as gameplay may ask of it.</summary>
public interface IWallet
{
    int money { get; }
    /// <summary>Adds (or, negative, takes) cash, stored at once; never below 0.</summary>
    void Credit(int amount, bool sound);
    /// <summary>Takes the amount when the player has it; false and nothing taken otherwise.</summary>
    bool TryCharge(int amount, bool sound);
}

/// <summary>A save point: the progress is written now.</summary>
public interface ISavePoint
{
    void Save(bool message);
}

/// <summary>The screen's messages and fades.</summary>
public interface IScreen
{
    /// <summary>A short text in the banner; with <paramref name="replace"/> it takes the place of one already showing, otherwise it is dropped.</summary>
    void TextMessage(float seconds, string text, bool replace);
    /// <summary>Slides the showing message out, then shows text for that long (0 only hides).</summary>
    void StopMes(float seconds, string text);
    /// <summary>The big centre text (the death text, "Mission success").</summary>
    void MassiveText(string text);
    void HideMassiveText();
    /// <summary>Fades the screen to black (up) or back to clear.</summary>
    void BlackPanel(bool up);
    /// <summary>The black panel at an opacity (0 clear .. 1 black), for sequences that run their own fade.</summary>
    void ShowBlack(float level);
    /// <summary>Takes the black panel away.</summary>
    void HideBlack();
    /// <summary>The black panel's picture.</summary>
    Image? blackPanel { get; }
    /// <summary>Swells a panel and back (the kill counter at every tenth kill).</summary>
    void Pulse(Transform panel);
}

/// <summary>Interface sounds: clicks and one-shots on the interface's mixer group.</summary>
public interface ISounds
{
    void Click();
    void ActionSound(AudioClip? clip, float volume);
}

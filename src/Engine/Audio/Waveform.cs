namespace OutbreakCity.Engine;

/// <summary>Oscillator shapes of <see cref="Synth"/>.</summary>
public enum Waveform { Sine, Square, Saw, Triangle }

namespace OutbreakCity.Engine;

/// <summary>Which part of the spectrum a <see cref="Synth"/> filter keeps.</summary>
public enum FilterKind { LowPass, HighPass, BandPass }

namespace OutbreakCity.Engine;

/// <summary>White: flat hiss; pink: softer, like rain; brown: a deep rumble.</summary>
public enum NoiseColor { White, Pink, Brown }
